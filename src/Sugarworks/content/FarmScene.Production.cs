/*
 * Builds the machines, the trucks with their racks and the fruit trees, and hands each one's
 * Building_ to an array that BuildingsManager_ later receives. In each loop the index links the
 * place in the layout with the kind, the look and the array slot, so the orders of those lists
 * must agree. A building is put together from parts first, then its working behaviour is wired to
 * them, and AddBuilding finishes it with a purchase point and a money pile. The product and
 * ingredient templates, and the farm object the trees hang under, must exist before these methods
 * run.
 */
using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Content;

/// <summary>The production buildings of the farm: machines with their trays, trucks at their racks, fruit trees.</summary>
public sealed partial class FarmScene
{
    /// <summary>
    /// Goes with the 60 degree step in BuildGrove: six times 60 closes the ring. Another count
    /// needs another step, or the fruits overlap or leave a gap.
    /// </summary>
    const int FruitsPerTree = 6;
    /// <summary>Body-local places of the boxes in a truck: two rows of three on the cargo floor, the last nearest the doors.</summary>
    static readonly Vector3 TruckBoxesPlace = new(0.8f, ProductionModels.CargoFloorTop, 0f);
    /// <summary>
    /// Distance between the three columns along the truck, which puts them at -1.2, 0 and 1.2 from
    /// the middle.
    /// </summary>
    const float TruckBoxSpacing = 1.2f;
    /// <summary>
    /// Distance of each row from the truck's centre line, so the two rows are 0.9 apart.
    /// </summary>
    const float TruckBoxRowOffset = 0.45f;
    /// <summary>Body-local height of the big flavour piece on each side of the cargo box.</summary>
    const float CargoBadgeHeight = 2.05f;
    const float CargoBadgePieceScale = 3.2f;
    /// <summary>Fruits hang this much further out than the crown radius given for the grove, so they show on the foliage.</summary>
    const float FruitOutset = 1.12f;

    // ---- machines ----

    void BuildMachines()
    {
        var root = scene.CreateObject("Machines");
        // The index c is at once the product type, the place, the material set, the template and
        // the slot in machines.
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            var type = (ProductType)c;
            var machine = scene.CreateObject("Machine_" + type, FarmLayout.MachinePlace(c), root.Transform);
            Solid(machine, FarmLayout.MachineFootprint);
            Renderer(machine.CreateChild("Body"), FarmModels.MachineBody, models.MachineBodyMaterials(c)).BlobShadow = true;

            // A big model of the product on top says what the machine makes.
            var sign = machine.CreateChild("ProductSign", new Vector3(0f, 3.35f, 0.35f));
            sign.Transform.LocalScale = new Vector3(2.2f);
            // The modulo keeps the flavour index inside the palette even with more products than
            // flavours; the sign would then start again at the first flavour.
            sign.AddBehaviour<MeshRenderer>().Configure(FarmModels.Product(type), models.ProductMaterials(type, (IngredientType)(c % FarmPalette.Flavours.Length)));

            // The rail fixes where the piston stands on the machine, so the piston's own local
            // height is all that has to change for a stroke.
            var rail = machine.CreateChild("PistonRail", FarmLayout.MachinePistonRail);
            var piston = rail.CreateChild("Piston", new Vector3(0f, FarmLayout.PistonRestHeight, 0f));
            Renderer(piston, FarmModels.Piston, models.Metal);

            var conveyor = machine.CreateChild("Conveyor", FarmLayout.MachineConveyor);
            // Turned round so the belt's stripes slide the way the products ride (towards the output tray).
            conveyor.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
            // A copy for each machine. Setting the texture or sliding the stripes on the shared
            // Conveyor material would change the other belts with it.
            var belt = new Material(models.Conveyor) { Texture = TextureNames.Stripes };
            belt.SetVector(Material.MainTextureOffsetProperty, new Vector4(1f, ProductionModels.ConveyorStripeTiling, 0f, 0f));
            var beltRenderer = Renderer(conveyor, FarmModels.ConveyorBelt, belt);
            Renderer(conveyor.CreateChild("Frame"), ProductionModels.ConveyorFrame, models.Metal, models.MetalDark);

            // These three children are bare places without a mesh; Machine_ uses their transforms.
            var start = machine.CreateChild("ProductStartPoint", FarmLayout.MachineProductStart);
            var end = machine.CreateChild("ProductEndPoint", FarmLayout.MachineProductEnd);
            var press = machine.CreateChild("CurrentBox", FarmLayout.MachineBoxPlace);

            var inTray = NewTray(machine, "InputTray", FarmLayout.MachineInputTray, ShelfType.machine,
                FarmLayout.MachineInputWidth, FarmLayout.MachineInputLength, FarmLayout.MachineInputItemSize, FarmLayout.MachineInputMax, FarmModels.Tray, models.MachineMaterials[c]);
            // The touch box has to be added before the mat: AddTouchMat measures it and throws
            // when there is none.
            Touch(inTray.SceneObject, FarmLayout.InputTrayTouch);
            AddTouchMat(inTray.SceneObject, models.TouchMatIdle);
            var outTray = NewTray(machine, "OutputTray", FarmLayout.MachineOutputTray, ShelfType.toTake,
                FarmLayout.MachineOutputWidth, FarmLayout.MachineOutputLength, FarmLayout.MachineOutputItemSize, FarmLayout.MachineOutputMax, FarmModels.Tray, models.White);
            Touch(outTray.SceneObject, FarmLayout.OutputTrayTouch);
            AddTouchMat(outTray.SceneObject, models.TouchMatIdle);

            var sound = machine.AddBehaviour<AudioSource>();
            sound.Clip = ClipLibrary.Get(ClipLibrary.Machine);
            sound.Volume = ProductionTuning.MachineSoundVolume;
            sound.SpatialBlend = ProductionTuning.SoundSpatialBlend;

            var works = machine.AddBehaviour<Machine_>();
            // Taken from the templates, so BuildTemplates must have run; before that the array
            // holds nulls.
            works.product = productTemplates[c];
            works.inShelf = inTray;
            works.outShelf = outTray;
            works.productsPerIngredient = ProductionTuning.ProductsPerIngredient;
            works.piston = piston;
            works.conveyourRenderer = beltRenderer;
            works.productStartPoint = start.Transform;
            works.productEndPoint = end.Transform;
            works.currentBox = press.Transform;

            machines[c] = AddBuilding(machine, FarmLayout.MachineBuildingPoint, new Vector3(1.8f, 0.15f, -3.2f));
        }
    }

    // ---- trucks ----

    void BuildTrucks()
    {
        var root = scene.CreateObject("Trucks");
        // The racks are children of turned trucks. The inverse cancels the truck's turn, leaving
        // the rack with no rotation of its own in the world.
        var rackRotation = Quaternion.Inverse(FarmLayout.DockRotation);
        for (int i = 0; i < FarmLayout.TruckPlaces; i++)
        {
            var cargo = (IngredientType)i;
            var truck = scene.CreateObject("Truck_" + cargo, FarmLayout.TruckPlace(i), root.Transform);
            truck.Transform.LocalRotation = FarmLayout.DockRotation;
            Solid(truck, FarmLayout.TruckFootprint);

            // The body waits up the road; every arrival drives it to the dock at (0, 0, 0).
            var body = truck.CreateChild("Body", FarmLayout.TruckRoadStart);
            var look = ProductionModels.TruckMaterials(models, cargo);
            Renderer(body, ProductionModels.TruckBody, look).BlobShadow = true;
            // The doors borrow the body's first material, so they keep the same paint as the
            // truck.
            var doorLook = new[] { look[0], models.White, models.MetalDark };
            // The child's origin is the hinge, so turning the child swings the door about its
            // edge. The left door is on the negative Z side, the right one on the positive.
            var leftDoor = body.CreateChild("LeftDoor", new Vector3(ProductionModels.DoorHingeX, ProductionModels.DoorBottom, -ProductionModels.DoorHingeZ));
            Renderer(leftDoor, ProductionModels.TruckDoorLeft, doorLook);
            var rightDoor = body.CreateChild("RightDoor", new Vector3(ProductionModels.DoorHingeX, ProductionModels.DoorBottom, ProductionModels.DoorHingeZ));
            Renderer(rightDoor, ProductionModels.TruckDoorRight, doorLook);
            for (int side = -1; side <= 1; side += 2) AddCargoBadge(body, cargo, side);

            var boxes = body.CreateChild("Boxes", TruckBoxesPlace);
            // Integer division gives the column and the remainder the row: box 0 lies at (-1.2,
            // -0.45), box 3 at (0, 0.45) and box 5 at (1.2, 0.45), in X and Z. More than six boxes
            // would run on past the third column.
            for (int b = 0; b < FarmLayout.TruckBoxes; b++)
                boxes.CreateChild("Box" + b, new Vector3(-TruckBoxSpacing + b / 2 * TruckBoxSpacing, 0f, b % 2 == 0 ? -TruckBoxRowOffset : TruckBoxRowOffset));

            // A child of the truck object and not of its body, so the rack stays at the dock while
            // the body drives.
            var rack = NewTray(truck, "Rack", FarmLayout.TruckRack, ShelfType.toTake,
                FarmLayout.RackWidth, FarmLayout.RackLength, FarmLayout.RackItemSize, FarmLayout.RackMax, FarmModels.Rack, models.Metal);
            // The rack stays square to the world so goods flying onto it land on their slots.
            rack.Transform.LocalRotation = rackRotation;
            Solid(rack.SceneObject, FarmLayout.RackFootprint);
            Touch(rack.SceneObject, FarmLayout.RackTouch);
            AddTouchMat(rack.SceneObject, models.TouchMatIdle);

            var sound = truck.AddBehaviour<AudioSource>();
            sound.Clip = ClipLibrary.Get(ClipLibrary.Truck);
            sound.Volume = ProductionTuning.TruckSoundVolume;
            sound.SpatialBlend = ProductionTuning.SoundSpatialBlend;

            var delivery = truck.AddBehaviour<Truck_>();
            // TruckFlavour looks the place up among those in play, 2, 3 and 5. Place 3 is found at
            // index 1 and gets the farm's second truck flavour; place 0 is not found and gets
            // ingredient 0.
            delivery.ingredient = ingredientTemplates[(int)TruckFlavour(i)];
            delivery.ingredientsPerMinute = ProductionTuning.TruckIngredientsPerMinute;
            delivery.shelf = rack;
            delivery.leftDoor = leftDoor;
            delivery.rightDoor = rightDoor;
            delivery.truck = body;
            // Fixed to the truck object at the same spot where the body starts, so the road's
            // start is still known after the body has moved.
            delivery.startSpawnPoint = truck.CreateChild("StartSpawnPoint", FarmLayout.TruckRoadStart).Transform;
            delivery.boxesTransform = boxes.Transform;
            delivery.timeToReturn = ProductionTuning.TruckTimeToReturnSeconds;

            trucks[i] = AddBuilding(truck, FarmLayout.TruckBuildingPoint, FarmLayout.TruckMoneyPoint);
        }
    }

    /// <summary>A white disc on one side of the cargo box with a big piece of the cargo on it.</summary>
    void AddCargoBadge(SceneObject body, IngredientType cargo, int side)
    {
        // The side is -1 or 1 and mirrors the badge across the truck. The quarter turn about X
        // stands the disc up against the cargo box's side.
        var badge = body.CreateChild("CargoBadge" + (side < 0 ? "L" : "R"), new Vector3(0.9f, CargoBadgeHeight, side * 1.22f));
        badge.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Renderer(badge, ProductionModels.CargoBadge, models.White);
        // Sits 0.05 further out than the disc, 1.27 against 1.22, so the disc does not cover it.
        var piece = body.CreateChild("CargoPiece" + (side < 0 ? "L" : "R"), new Vector3(0.9f, CargoBadgeHeight - 0.3f, side * 1.27f));
        piece.Transform.LocalScale = new Vector3(CargoBadgePieceScale);
        Renderer(piece, FarmModels.Piece(cargo), models.PieceMaterials(cargo));
    }

    // ---- fruit trees ----

    /// <summary>The words over a ripe tree the character stands in, hidden until then.</summary>
    static SceneObject StepOffSign(SceneObject tree)
    {
        // Hung on the tree and not on the crown, so the words do not pulse with it.
        var sign = tree.CreateChild("StepOffSign", new Vector3(0f, FarmLayout.StepOffSignHeight, 0f));
        var label = sign.AddBehaviour<WorldLabel>();
        label.Text = StepOffSignText;
        label.Size = FarmLayout.StepOffSignSize;
        label.Color = FarmPalette.Marker;
        sign.SetActive(false);
        return sign;
    }

    public const string StepOffSignText = "Step off and back on to harvest";

    /// <summary>
    /// Builds one tree for each place and stores its Building_ at the same index of into, which
    /// must be at least as long as places. The fruit decides the shape and the growing times; the
    /// flavour this farm gives that kind decides the colour and the box that is harvested.
    /// </summary>
    void BuildGrove(string name, Vector3[] places, Building_[] into, Model body, IngredientType fruit, float crownY, Vector3 crownRadius)
    {
        // The same numbering as in TreeFlavour, used here for the growing times; the two must stay
        // alike.
        int kind = fruit switch { IngredientType.Strawberry => 0, IngredientType.Orange => 1, _ => 2 };
        var fruitModel = ProductionModels.Fruit(fruit);
        var flavour = TreeFlavour(fruit);
        var fruitLook = new[] { models.FlavourMaterials[(int)flavour], models.Leaves };
        for (int i = 0; i < places.Length; i++)
        {
            var tree = scene.CreateObject(name + i, places[i], farm.Transform);
            tree.Tag = "Plant";
            Solid(tree, FarmLayout.TreeTrunk);
            tree.AddBehaviour<TriggerVolume>().SetSphere(new Vector3(0f, 1f, 0f), FarmLayout.TreeTouchRadius);
            // The crown pulses when ripe; the tree's own object keeps its touch volume still.
            var crown = tree.CreateChild("Crown");
            var plant = crown.CreateChild("Plant");
            Renderer(plant, body, models.TreeMaterials).BlobShadow = true;
            var fruitHolder = crown.CreateChild("Fruits");
            var fruits = new SceneObject[FruitsPerTree];
            for (int k = 0; k < FruitsPerTree; k++)
            {
                // The fruits stand 60 degrees apart, and each further tree is turned by 20 so
                // neighbours look different. Tree 0 has them at 15, 75 and on to 315, tree 1 at
                // 35, 95 and on to 335.
                float angle = (k * 60f + 15f + i * 20f) * Rotations.DegToRad;
                // Fruits alternate between high and low. After the doubling below, they hang half
                // the crown's vertical radius above crownY or a fifth of it under.
                float lift = k % 2 == 0 ? 0.25f : -0.1f;
                var at = new Vector3(MathF.Cos(angle) * crownRadius.X * FruitOutset, crownY + lift * crownRadius.Y * 2f, MathF.Sin(angle) * crownRadius.Z * FruitOutset);
                fruits[k] = fruitHolder.CreateChild("Fruit" + k, at);
                Renderer(fruits[k], fruitModel, fruitLook);
            }

            var growth = tree.AddBehaviour<Plant_>();
            growth.timeToGrowPlant = ProductionTuning.TreeGrowSeconds[kind];
            growth.timeToGrowFruits = ProductionTuning.FruitGrowSeconds[kind];
            // Uses the farm's flavour and not the grove's kind, so the box matches the fruits'
            // colour.
            growth.ingredientBox = ingredientTemplates[(int)flavour];
            growth.plant = plant;
            growth.fruits = fruits;
            growth.crown = crown;
            growth.stepOffSign = StepOffSign(tree);

            into[i] = AddBuilding(tree, FarmLayout.TreeBuildingPoint, new Vector3(1.3f, 0.15f, -1.3f));
        }
    }
}
