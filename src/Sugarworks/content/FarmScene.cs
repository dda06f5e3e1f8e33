using System.Numerics;
using Sugarworks.Customers;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Presentation;
using Sugarworks.Tutorial;

namespace Sugarworks.Content;

/// <summary>
/// Builds the candy farm: the controller with its managers, the level, ground and fences, six
/// machines with their trays, six sale shelves, six truck places, three groves of trees, the
/// upgrade places, the character, the camera rig and the money display.
/// </summary>
public sealed partial class FarmScene
{
    const float FencePostSpacing = 2f;
    /// <summary>The root of the screen's interface (the purchase points' ground canvases are named "Canvas").</summary>
    public const string ScreenCanvasName = "ScreenCanvas";

    readonly Scene scene;
    readonly GameWorldOptions options;
    readonly FarmModels models = new();

    // Templates (objects outside the scene, copied at run time).
    readonly Product_[] productTemplates = new Product_[FarmLayout.ProductKinds];
    readonly Ingredient_[] ingredientTemplates = new Ingredient_[FarmPalette.Flavours.Length];
    SceneObject coinTemplate = null!, helperTemplate = null!, customerTemplate = null!, moneySpendTemplate = null!;
    WorldLabel moneySpendLabel = null!;

    // Scene objects the controller is wired to.
    SceneObject controller = null!, farm = null!, farmGround = null!, farmObstacle = null!, decorations = null!;
    SceneObject helperSpawnPoint = null!;
    Level_ level = null!;
    Levels_ levels = null!;
    readonly Building_[] machines = new Building_[FarmLayout.ProductKinds];
    readonly Building_[] shelves = new Building_[FarmLayout.ProductKinds];
    readonly Building_[] trucks = new Building_[FarmLayout.TruckPlaces];
    readonly Building_[] strawberryTrees = new Building_[FarmLayout.TreesPerKind];
    readonly Building_[] orangeTrees = new Building_[FarmLayout.TreesPerKind];
    readonly Building_[] blueberryTrees = new Building_[FarmLayout.TreesPerKind];
    Tutorial_ tutorial = null!;
    Player_ player = null!;
    Follow_ cameraFollow = null!;
    Transform moneyPoint = null!;
    Label moneyText = null!, noticeText = null!;
    SceneObject noticePanel = null!;
    Image joystickBase = null!, joystickKnob = null!, joystickHighlight = null!;

    FarmScene(Scene scene, GameWorldOptions options)
    {
        this.scene = scene;
        this.options = options;
    }

    public static void Build(Scene scene, GameWorldOptions options) => new FarmScene(scene, options).BuildAll();

    void BuildAll()
    {
        // The controller comes first, so its creation handler runs before any other.
        controller = scene.CreateObject("GameController");
        BuildTemplates();
        BuildLevel();
        BuildGround();
        DeclareWalkableSurface();
        BuildFences();
        BuildFarm();
        BuildDecorations();
        BuildMachines();
        BuildShop();
        BuildTrucks();
        BuildUpgradePlaces();
        BuildYardPoints();
        BuildTutorial();
        BuildPlayer();
        BuildCamera();
        BuildUi();
        WireController();
        PlayerWiring.Apply(controller, player, tutorial);
        if (options.Autopilot) AutopilotWiring.Apply(scene, player, options.AutopilotProfile);
        if (options.Demo) PlayerWiring.PlaceDemoGoods(scene, ingredientTemplates[(int)IngredientType.Strawberry], models.Wood);
        HelperWiring.Apply(controller, options);
    }

    // ---- the controller and its managers ----

    void WireController()
    {
        var game = controller.AddBehaviour<Game_>();
        var spawner = controller.AddBehaviour<ClientSpawner_>();
        var prices = controller.AddBehaviour<PriceManager_>();
        var buildings = controller.AddBehaviour<BuildingsManager_>();
        levels = controller.AddBehaviour<Levels_>();
        var joystick = controller.AddBehaviour<VirtualJoystick_>();
        var ui = controller.AddBehaviour<UiManager_>();
        controller.AddBehaviour<ParticleManager_>();
        controller.AddBehaviour<AudioManager_>();
        controller.AddBehaviour<Swipe_>();

        Balance.Apply(prices);

        buildings.shelves = shelves;
        buildings.machines = machines;
        buildings.trucks = trucks;
        buildings.strawberryTrees = strawberryTrees;
        buildings.orangeTrees = orangeTrees;
        buildings.blueberryTrees = blueberryTrees;

        WireCustomers(spawner);

        levels.levels = new[] { BuildLevelTemplate() };
        levels.levelHolder = scene.CreateObject("LevelHolder").Transform;

        joystick.backImage = joystickBase;
        joystick.positionImage = joystickKnob;
        joystick.highlightImage = joystickHighlight;
        joystick.screenPercentage = 12f;

        ui.moneyText = moneyText;
        ui.noticeText = noticeText;
        ui.noticePanel = noticePanel;

        game.currentLevel = level;
        game.layerGround = 1 << FarmLayout.GroundLayer;
        game.colors = (Color[])FarmPalette.Flavours.Clone();
        game.productColors = models.FlavourMaterials;
        var pointTemplate = EconomyWiring.BuildingPointTemplate();
        AddTouchMat(pointTemplate.SceneObject, models.TouchMatIdle);
        game.buildingPointPrefab = pointTemplate;
        game.moneyPrefab = coinTemplate;
        game.helperPrefab = helperTemplate;
        game.helperSpawnPoint = helperSpawnPoint;
        game.moneySpendPrefab = moneySpendTemplate;
        game.moneySpendTextdPrefab = moneySpendLabel;
        game.tutorial = tutorial;
        game.cameraFollow = cameraFollow;
        game.player = player;
        game.moneyPoint = moneyPoint;
        game.farmObstacle = farmObstacle;
        game.farm = farm;
        game.farmGround = farmGround;
        game.decorationObjects = decorations;
        game.appKey = options.AppKey;
        game.insertitialCooldown = Balance.InterstitialCooldownSeconds;
    }

    // ---- templates ----

    void BuildTemplates()
    {
        for (int t = 0; t < productTemplates.Length; t++)
            productTemplates[t] = NewProduct((ProductType)t, IngredientType.Strawberry, null);
        for (int f = 0; f < ingredientTemplates.Length; f++)
            ingredientTemplates[f] = NewIngredient((IngredientType)f);

        coinTemplate = BuildCoinTemplate();
        // Goods, coins and payment markers come and go all game long and nobody keeps one once it
        // is gone: their destroyed copies are reused.
        foreach (var product in productTemplates) product.SceneObject.ReuseCopies = true;
        foreach (var ingredient in ingredientTemplates) ingredient.SceneObject.ReuseCopies = true;
        coinTemplate.ReuseCopies = true;

        helperTemplate = HelperTemplate.Build();
        customerTemplate = BuildCustomerTemplate();

        moneySpendTemplate = new SceneObject("MoneySpend");
        moneySpendLabel = moneySpendTemplate.AddBehaviour<WorldLabel>();
        moneySpendLabel.Color = FarmPalette.Coin;
        moneySpendLabel.Size = 0.5f;
        DressPaymentMarker(moneySpendTemplate);
        moneySpendTemplate.ReuseCopies = true;
    }

    /// <summary>A product of one kind and flavour; under <paramref name="parent"/> a live display model, else a template.</summary>
    Product_ NewProduct(ProductType type, IngredientType flavour, Transform? parent)
    {
        var obj = parent == null ? new SceneObject(type.ToString()) : scene.CreateObject(type + "_" + flavour, parent);
        var rend = obj.AddBehaviour<MeshRenderer>().Configure(FarmModels.Product(type), models.ProductMaterials(type, flavour));
        var product = obj.AddBehaviour<Product_>();
        product.type = type;
        product.rend = rend;
        product.materialFlavorIndex = FarmModels.FlavourSlot[(int)type];
        product.flavor = flavour;
        product.UpdatePrice();
        // The working list starts as the renderer's, so a flavour change refills it in place.
        product.updateMaterials = (Material[])rend.Materials.Clone();
        return product;
    }

    Ingredient_ NewIngredient(IngredientType type)
    {
        var obj = new SceneObject(type + "Box");
        Renderer(obj, FarmModels.Crate, models.CrateMaterials(type));
        var pieces = obj.CreateChild("Pieces");
        for (int i = 0; i < FarmModels.CratePieces.Length; i++)
        {
            var piece = pieces.CreateChild("Piece" + i, FarmModels.CratePieces[i]);
            piece.AddBehaviour<MeshRenderer>().Configure(FarmModels.Piece(type), models.PieceMaterials(type));
        }
        var ingredient = obj.AddBehaviour<Ingredient_>();
        ingredient.type = type;
        ingredient.ingredientObjects = pieces.Transform;
        ingredient.multiplier = 1f;
        return ingredient;
    }

    /// <summary>A figure of separate limbs under a "Model" child; the model carries the animation parameters.</summary>
    SceneObject BuildFigure(SceneObject root, Material shirt)
    {
        var model = root.CreateChild("Model");
        model.AddBehaviour<AnimationParameters>();
        Renderer(model.CreateChild("Torso", new Vector3(0f, 0.95f, 0f)), FarmModels.Torso, shirt).BlobShadow = true;
        Renderer(model.CreateChild("Head", new Vector3(0f, 1.55f, 0f)), FarmModels.Head, models.Skin, models.Hat, models.Dark);
        Renderer(model.CreateChild("LegL", new Vector3(-0.13f, 0.55f, 0f)), FarmModels.Limb, models.Trousers);
        Renderer(model.CreateChild("LegR", new Vector3(0.13f, 0.55f, 0f)), FarmModels.Limb, models.Trousers);
        Renderer(model.CreateChild("ArmL", new Vector3(-0.36f, 1.22f, 0f)), FarmModels.Limb, shirt);
        Renderer(model.CreateChild("ArmR", new Vector3(0.36f, 1.22f, 0f)), FarmModels.Limb, shirt);
        return model;
    }

    // ---- level ----

    void BuildLevel()
    {
        var obj = scene.CreateObject("Level");
        level = obj.AddBehaviour<Level_>();
        level.clientSpawnPoints = SpawnPoints(obj);
    }

    static Level_ BuildLevelTemplate()
    {
        var obj = new SceneObject("LevelTemplate");
        var template = obj.AddBehaviour<Level_>();
        template.clientSpawnPoints = SpawnPoints(obj);
        return template;
    }

    static Transform[] SpawnPoints(SceneObject levelObject)
    {
        var points = new Transform[FarmLayout.ClientSpawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = levelObject.CreateChild("ClientSpawn" + i, FarmLayout.ClientSpawnPoints[i]).Transform;
        return points;
    }

    // ---- ground, fences, decorations ----

    void BuildGround()
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = FarmLayout.GroundLayer;
        Slab(ground, "Meadow", new Vector3(0f, -0.08f, 10f), new Vector3(170f, 0.1f, 140f), models.GrassDark);
        var yard = FarmLayout.Yard;
        Slab(ground, "Yard", new Vector3(yard.Center.X, -0.05f, yard.Center.Z), new Vector3(yard.Size.X, 0.1f, yard.Size.Z), models.Grass);
        var gate = FarmLayout.GatePath;
        Slab(ground, "GatePath", new Vector3(gate.Center.X, -0.03f, gate.Center.Z - 8f), new Vector3(gate.Size.X, 0.1f, gate.Size.Z + 16f), models.YardFloor);
        // The shop in front, the factory floor behind it up to the machines' input side.
        Slab(ground, "ShopFloor", new Vector3(0f, -0.03f, -8.2f), new Vector3(36.5f, 0.1f, 7.6f), models.ShopFloor);
        Slab(ground, "WalkToShop", new Vector3(0f, -0.035f, -15.5f), new Vector3(6f, 0.1f, 9f), models.ShopFloor);
        Slab(ground, "FactoryFloor", new Vector3(0f, -0.03f, 2.5f), new Vector3(36.5f, 0.1f, 13.8f), models.YardFloor);
        for (int i = 0; i < 3; i++)
        {
            float x = FarmLayout.DockX[i];
            Slab(ground, "Road" + i, new Vector3(x, -0.03f, 42f), new Vector3(3.6f, 0.1f, 50f), models.Road);
            for (int d = 0; d < 8; d++)
                Slab(ground, $"RoadLine{i}_{d}", new Vector3(x, 0.0f, 24f + d * 6f), new Vector3(0.2f, 0.04f, 2.2f), models.RoadLine);
        }

        // Faint pads show where each building will stand while it is still locked.
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            var tint = models.PadMaterials[c];
            PlacePad(ground, "MachinePlace" + c, FarmLayout.MachinePlace(c) + new Vector3(0f, 0f, -0.3f), new Vector3(3.2f, 1f, 5.8f), tint);
            PlacePad(ground, "ShelfPlace" + c, FarmLayout.ShelfPlace(c), new Vector3(4.3f, 1f, 1.7f), tint);
        }
        for (int i = 0; i < 3; i++)
            PlacePad(ground, "DockPlace" + i, FarmLayout.TruckPlace(i) + Vector3.Transform(FarmLayout.TruckRack, FarmLayout.DockRotation) with { Y = 0f },
                new Vector3(2.3f, 1f, 2.9f), models.PlacePad);
    }

    /// <summary>The ground the characters walk on; buildings and scenery cut their footprints out of it.</summary>
    void DeclareWalkableSurface()
    {
        var surface = scene.Navigation;
        foreach (var area in FarmLayout.WalkableAreas)
            surface.AddWalkableRectangle(area.Center, new Vector2(area.Size.X, area.Size.Z));
        foreach (var run in FarmLayout.FenceRuns()) surface.AddObstacle(run);
    }

    void BuildFences()
    {
        var fences = scene.CreateObject("Fences");
        int n = 0;
        foreach (var run in FarmLayout.FenceRuns())
        {
            var size = run.Size;
            bool alongX = size.X >= size.Z;
            float length = alongX ? size.X : size.Z;
            var model = new Model("FenceRun" + n);
            int posts = Math.Max(2, (int)MathF.Round(length / FencePostSpacing) + 1);
            for (int p = 0; p < posts; p++)
            {
                float s = -length * 0.5f + length * p / (posts - 1);
                var at = alongX ? new Vector3(s, 0.6f, 0f) : new Vector3(0f, 0.6f, s);
                model.Add(MeshShape.Box, at, new Vector3(0.2f, 1.2f, 0.2f), 0);
                model.Add(MeshShape.Box, at + new Vector3(0f, 0.65f, 0f), new Vector3(0.26f, 0.1f, 0.26f), 1);
            }
            var railSize = alongX ? new Vector3(length, 0.12f, 0.08f) : new Vector3(0.08f, 0.12f, length);
            model.Add(MeshShape.Box, new Vector3(0f, 0.45f, 0f), railSize, 0);
            model.Add(MeshShape.Box, new Vector3(0f, 0.9f, 0f), railSize, 0);
            var obj = scene.CreateObject("Fence" + n, new Vector3(run.Center.X, 0f, run.Center.Z), fences.Transform);
            Renderer(obj, model, models.Fence, models.FenceCap).IsStatic = true;
            n++;
        }
    }

    void BuildFarm()
    {
        farmGround = scene.CreateObject("FarmGround");
        farmGround.Layer = FarmLayout.GroundLayer;
        for (int i = 0; i < FarmLayout.GrovePatches.Length; i++)
        {
            var p = FarmLayout.GrovePatches[i];
            Slab(farmGround, "Grove" + i, new Vector3(p.Center.X, -0.02f, p.Center.Z), new Vector3(p.Size.X, 0.1f, p.Size.Z), models.Soil);
        }
        farmGround.SetActive(false);

        farm = scene.CreateObject("Farm");
        BuildGrove("StrawberryTree", FarmLayout.StrawberryTrees, strawberryTrees, FarmModels.BushBody, IngredientType.Strawberry, 1.0f, new Vector3(0.85f, 0.55f, 0.85f));
        BuildGrove("OrangeTree", FarmLayout.OrangeTrees, orangeTrees, FarmModels.OrangeTreeBody, IngredientType.Orange, 2.2f, new Vector3(1.05f, 0.85f, 1.05f));
        BuildGrove("BlueberryTree", FarmLayout.BlueberryTrees, blueberryTrees, FarmModels.BlueberryBushBody, IngredientType.Blueberry, 1.1f, new Vector3(0.95f, 0.55f, 0.8f));
        farm.SetActive(false);

        farmObstacle = scene.CreateObject("FarmObstacle");
        for (int i = 0; i < FarmLayout.FarmObstacleBales.Length; i++)
        {
            var bale = scene.CreateObject("Bale" + i, FarmLayout.FarmObstacleBales[i] + new Vector3(0f, 0.55f, 0f), farmObstacle.Transform);
            Renderer(bale, FarmModels.HayBale, models.Hay).IsStatic = true;
            bale.AddBehaviour<NavObstacle>().SetBox(Vector3.Zero, new Vector3(2.2f, 1.1f, 1.2f));
        }
    }

    void BuildDecorations()
    {
        decorations = scene.CreateObject("Decorations");
        var sign = scene.CreateObject("ShopSign", new Vector3(0f, 0f, -12.5f), decorations.Transform);
        Renderer(sign, FarmModels.ShopSign, models.White, models.FenceCap).IsStatic = true;
        sign.AddBehaviour<NavObstacle>().SetBox(new Vector3(-3.2f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f));
        sign.AddBehaviour<NavObstacle>().SetBox(new Vector3(3.2f, 1.6f, 0f), new Vector3(0.25f, 3.2f, 0.25f));
        var title = scene.CreateObject("ShopTitle", new Vector3(0f, 3.3f, -12.65f), decorations.Transform).AddBehaviour<WorldLabel>();
        title.Text = "Sugarworks Candy Shop";
        title.Size = 0.55f;
        title.Color = FarmPalette.White;

        for (int i = 0; i < 14; i++)
        {
            float x = -17f + i * (34f / 13f);
            if (MathF.Abs(x) < 3.5f) continue;
            var flower = scene.CreateObject("Flower" + i, new Vector3(x, 0f, -18.8f), decorations.Transform);
            Renderer(flower, FarmModels.FlowerModel, models.Leaves, i % 2 == 0 ? models.Flower : models.White, models.FlowerCentre).IsStatic = true;
        }
        Vector3[] barrels = { new(-12f, 0f, 17f), new(-11.2f, 0f, 17.6f), new(11.5f, 0f, 17.2f), new(-27.5f, 0f, -17.5f), new(27.5f, 0f, 17.5f) };
        for (int i = 0; i < barrels.Length; i++)
        {
            var barrel = scene.CreateObject("Barrel" + i, barrels[i], decorations.Transform);
            Renderer(barrel, FarmModels.Barrel, models.WoodDark, models.MetalDark).IsStatic = true;
            barrel.AddBehaviour<NavObstacle>().SetBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 0.7f));
        }
        Vector3[] lamps = { new(-17.5f, 0f, -5f), new(17.5f, 0f, -5f), new(-17.5f, 0f, 9f), new(17.5f, 0f, 9f) };
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = scene.CreateObject("Lamp" + i, lamps[i], decorations.Transform);
            Renderer(lamp, FarmModels.LampPost, models.MetalDark, models.FlowerCentre).IsStatic = true;
            lamp.AddBehaviour<NavObstacle>().SetBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f));
        }
        decorations.SetActive(false);
    }

    /// <summary>A tray or rack: the shelf on its own object, a plate to look at, and a "Pile" holder whose children are only goods.</summary>
    Shelf_ NewTray(SceneObject parent, string name, Vector3 localPosition, ShelfType type, int width, int length, float itemSize, int max, Model look, Material plate)
    {
        var tray = parent.CreateChild(name, localPosition);
        Renderer(tray.CreateChild("Plate"), look, plate, models.MetalDark);
        // The holder's corner sits so the whole grid is centred on the tray.
        var pile = tray.CreateChild("Pile", new Vector3(-itemSize * (length - 1) * 0.5f, 0f, -itemSize * (width - 1) * 0.5f));
        var shelf = tray.AddBehaviour<Shelf_>();
        shelf.widthPile = width;
        shelf.lenghtPile = length;
        shelf.itemSize = itemSize;
        shelf.pileMaxQuantity = max;
        shelf.shelfType = type;
        shelf.shelfTransform = pile.Transform;
        return shelf;
    }

    // ---- the shop ----

    void BuildShop()
    {
        var root = scene.CreateObject("Shop");
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            var type = (ProductType)c;
            var obj = scene.CreateObject("Shelf_" + type, FarmLayout.ShelfPlace(c), root.Transform);
            Solid(obj, FarmLayout.ShelfFootprint);
            Touch(obj, FarmLayout.ShelfTouch);
            AddTouchMat(obj, models.TouchMatIdle);
            Renderer(obj.CreateChild("Body"), FarmModels.ShelfBody, models.ShelfBodyMaterials(c)).BlobShadow = true;
            var icon = obj.CreateChild("ProductSign", new Vector3(0f, 1.72f, 0.5f));
            icon.Transform.LocalScale = new Vector3(1.3f);
            icon.AddBehaviour<MeshRenderer>().Configure(FarmModels.Product(type), models.ProductMaterials(type, IngredientType.Strawberry));

            var display = obj.CreateChild("Display");
            var holders = new Transform[FarmPalette.Flavours.Length];
            for (int f = 0; f < holders.Length; f++)
            {
                var holder = display.CreateChild("Flavour" + f, FarmLayout.ShelfDisplayFirst + new Vector3(f * FarmLayout.ShelfDisplayColumnSpacing, 0f, 0f));
                for (int i = 0; i < FarmLayout.DisplayModelsPerFlavour; i++)
                {
                    var model = NewProduct(type, (IngredientType)f, holder.Transform);
                    model.Transform.LocalPosition = FarmLayout.DisplaySlots[i];
                    model.Transform.LocalScale = new Vector3(FarmLayout.DisplayModelScale);
                }
                holders[f] = holder.Transform;
            }

            var shelf = obj.AddBehaviour<Shelf_>();
            shelf.widthPile = 1;
            shelf.lenghtPile = 1;
            shelf.itemSize = 0.5f;
            shelf.pileMaxQuantity = 0;
            shelf.shelfType = ShelfType.shelfProduct;
            shelf.shelfProductPrefab = productTemplates[c].SceneObject;
            shelf.productTransforms = holders;
            shelves[c] = AddBuilding(obj, FarmLayout.ShelfBuildingPoint, FarmLayout.ShelfMoneyPoint);
        }
    }

    // ---- upgrade places, recycling, helpers ----

    void BuildUpgradePlaces()
    {
        var root = scene.CreateObject("UpgradePoints");
        for (int u = 0; u < FarmLayout.UpgradePlaces.Length; u++)
        {
            var type = (UpgradeType)u;
            var place = scene.CreateObject("UpgradePoint_" + type, FarmLayout.UpgradePlaces[u], root.Transform);
            place.Tag = "UpgradePoint";
            Touch(place, FarmLayout.UpgradeTouch);
            // The mat in the upgrade's colour is the pad the panel lies on.
            AddTouchMat(place, models.MachineMaterials[u]);
            EconomyWiring.UpgradePoint(place, type);
        }
    }

    void BuildYardPoints()
    {
        var recycle = scene.CreateObject("Recycle", FarmLayout.RecyclePlace);
        recycle.Tag = "Recycle";
        Solid(recycle, FarmLayout.RecycleFootprint);
        Touch(recycle, FarmLayout.RecycleTouch);
        AddTouchMat(recycle, models.TouchMatIdle);
        Renderer(recycle, FarmModels.RecycleBin, models.Recycle, models.White).BlobShadow = true;
        helperSpawnPoint = scene.CreateObject("HelperSpawnPoint", FarmLayout.HelperSpawnPoint);
    }

    // ---- tutorial ----

    void BuildTutorial()
    {
        var obj = scene.CreateObject("Tutorial");
        var steps = scene.CreateObject("TutorialSteps", obj.Transform);
        var machine0 = FarmLayout.MachinePlace(0);
        var tree0 = FarmLayout.StrawberryTrees[0];
        Vector3[] targets =
        {
            machine0 + FarmLayout.MachineBuildingPoint,
            tree0,
            tree0 + FarmLayout.TreeBuildingPoint,
            // Over where the character stands at each tray; the back one high enough to show over the machine.
            machine0 + new Vector3(0f, FarmLayout.MachineHeight - FarmLayout.MarkerHeight + 0.8f, FarmLayout.MachineBackStand),
            machine0 + new Vector3(0f, 0f, FarmLayout.MachineFrontStand),
            // Over the sale shelf itself: its touch volume reaches out on both sides.
            FarmLayout.ShelfPlace(0),
        };
        for (int s = 0; s < targets.Length; s++)
        {
            var marker = scene.CreateObject("Step" + s, targets[s] + new Vector3(0f, FarmLayout.MarkerHeight, 0f), steps.Transform);
            Renderer(marker, FarmModels.MarkerArrow, models.Marker);
            // The tutorial shows the marker of the step that is due; before it runs only the first shows.
            if (s > 0) marker.SetActive(false);
        }
        tutorial = obj.AddBehaviour<Tutorial_>();
        tutorial.steps = steps.Transform;
    }

    // ---- the character and the camera ----

    void BuildPlayer()
    {
        var obj = scene.CreateObject("Player", FarmLayout.PlayerStart);
        var model = BuildFigure(obj, models.PlayerShirt);
        var holder = obj.CreateChild("CollectablesHolder", new Vector3(0f, 1.05f, 0.5f));
        var arrow = obj.CreateChild("Arrow", new Vector3(0f, 0.1f, 0f));
        var pivot = arrow.CreateChild("ArrowPivot");
        Renderer(pivot, FarmModels.GuideArrow, models.Marker);
        arrow.SetActive(false);
        var mark = obj.CreateChild("JoystickGroundMark");
        Renderer(mark, FarmModels.GroundMark, models.White);
        mark.SetActive(false);

        var body = obj.AddBehaviour<TriggerVolume>().SetSphere(new Vector3(0f, 0.8f, 0f), FarmLayout.CharacterTouchRadius);
        body.IsMoving = true;
        player = obj.AddBehaviour<Player_>();
        player.model = model;
        player.animator = model.GetBehaviour<AnimationParameters>();
        player.collectablesHolder = holder.Transform;
        player.arrowObject = arrow;
        player.arrowTransform = pivot.Transform;
        player.joystickGroundMark = mark;
        player.tutorial = tutorial;
        player.cooldown = 0.12f;
        player.modelSpeed = 1f;
    }

    void BuildCamera()
    {
        var rig = scene.CreateObject("CameraRig", FarmLayout.PlayerStart);
        cameraFollow = rig.AddBehaviour<Follow_>();
        cameraFollow.followObject = player.SceneObject;
        cameraFollow.speed = FarmLayout.CameraFollowSpeed;
        var cam = scene.CreateObject("Camera", rig.Transform);
        cam.Transform.LocalPosition = FarmLayout.CameraOffset;
        cam.Transform.LocalRotation = Rotations.Euler(FarmLayout.CameraPitchDegrees, 0f, 0f);
        var view = cam.AddBehaviour<Camera>();
        view.FieldOfView = FarmLayout.CameraFieldOfView;
        var frame = rig.AddBehaviour<CameraFrame_>();
        frame.view = view;
        frame.closeDistance = FarmLayout.CameraCloseDistance;
        frame.defaultZoom = FarmLayout.CameraDefaultZoom;
        frame.farm = FarmLayout.CameraBounds;
        moneyPoint = scene.CreateObject("MoneyPoint", cam.Transform).Transform;
        moneyPoint.LocalPosition = FarmLayout.MoneyFlightTarget;
        // Coins fly to the counter's coin in the top-left corner, whatever the window's shape.
        var anchor = moneyPoint.SceneObject.AddBehaviour<ScreenAnchor_>();
        anchor.view = view;
        anchor.screenPoint = FarmLayout.MoneyFlightScreenPoint;
        anchor.depth = FarmLayout.MoneyFlightTarget.Z;
    }

    // ---- screen interface ----

    void BuildUi()
    {
        var canvas = scene.CreateObject(ScreenCanvasName);

        // The counter sits in the top-left corner, clear of the farm the camera frames round the character.
        var panel = scene.CreateObject("MoneyDisplay", canvas.Transform).AddBehaviour<Image>();
        panel.Sprite = SpriteShape.RoundedRectangle;
        panel.Anchor = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 1f);
        panel.Offset = new Vector2(14f, -14f);
        panel.Size = new Vector2(220f, 66f);
        panel.Color = FarmPalette.UiPanel;
        var coin = scene.CreateObject("CoinIcon", panel.Transform).AddBehaviour<Image>();
        coin.Sprite = GameSprites.Coin;
        coin.Offset = new Vector2(-68f, 0f);
        coin.Size = new Vector2(48f, 48f);
        coin.Color = FarmPalette.Coin;
        moneyText = scene.CreateObject("MoneyText", panel.Transform).AddBehaviour<Label>();
        moneyText.Offset = new Vector2(24f, 0f);
        moneyText.Size = new Vector2(140f, 58f);
        moneyText.FontSize = 44f;
        moneyText.Color = FarmPalette.UiText;

        noticePanel = scene.CreateObject("Notice", canvas.Transform);
        var backing = noticePanel.AddBehaviour<Image>();
        backing.Sprite = SpriteShape.RoundedRectangle;
        backing.Anchor = new Vector2(0.5f, 0.7f);
        // Narrow enough for a 4:3 window at the interface's smallest scale.
        backing.Size = new Vector2(900f, 60f);
        backing.Color = FarmPalette.UiPanel;
        noticeText = scene.CreateObject("NoticeText", noticePanel.Transform).AddBehaviour<Label>();
        noticeText.Size = new Vector2(870f, 48f);
        noticeText.FontSize = 28f;
        noticeText.Color = FarmPalette.UiText;
        noticePanel.SetActive(false);

        joystickBase = JoystickImage(canvas, "JoystickBase", SpriteShape.Ring, 190f, 0.6f);
        joystickHighlight = JoystickImage(canvas, "JoystickHighlight", SpriteShape.Arrow, 190f, 0.8f);
        joystickKnob = JoystickImage(canvas, "JoystickKnob", SpriteShape.Circle, 86f, 0.9f);
    }

    Image JoystickImage(SceneObject canvas, string name, SpriteShape sprite, float size, float alpha)
    {
        var obj = scene.CreateObject(name, canvas.Transform);
        var image = obj.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Anchor = Vector2.Zero;
        image.Size = new Vector2(size, size);
        image.Color = FarmPalette.White.WithAlpha(alpha);
        // The stick is drawn where the pointer went down, sized from the screen width.
        image.FixedPixels = true;
        obj.SetActive(false);
        return image;
    }

    // ---- small helpers ----

    /// <summary>Adds the building's purchase-point place and its money pile ("Money") to a building object.</summary>
    static Building_ AddBuilding(SceneObject obj, Vector3 buildingPoint, Vector3 moneyPoint)
    {
        var building = obj.AddBehaviour<Building_>();
        building.buildingPoint = obj.CreateChild("BuildingPoint", buildingPoint).Transform;
        var money = obj.CreateChild("MoneyPoint", moneyPoint);
        money.Tag = "Money";
        Touch(money, FarmLayout.CoinPileTouch);
        building.moneyPoint = money.Transform;
        building.widthPile = FarmLayout.CoinPileWidth;
        building.lenghtPile = FarmLayout.CoinPileLength;
        building.itemSize = FarmLayout.CoinItemSize;
        building.pileMaxQuantity = 0;
        return building;
    }

    /// <summary>A box the characters walk around while the object is shown.</summary>
    static void Solid(SceneObject obj, Bounds local) => obj.AddBehaviour<NavObstacle>().SetBox(local.Center, local.Size);

    /// <summary>A still trigger box the character's moving volume touches.</summary>
    static void Touch(SceneObject obj, Bounds local) => obj.AddBehaviour<TriggerVolume>().SetBox(local.Center, local.Size);

    static MeshRenderer Renderer(SceneObject obj, Model model, params Material[] materials) =>
        obj.AddBehaviour<MeshRenderer>().Configure(model, materials);

    void Slab(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name, center, parent.Transform);
        obj.Transform.LocalScale = size;
        obj.Layer = parent.Layer;
        Renderer(obj, FarmModels.Slab, material).IsStatic = true;
    }

    void PlacePad(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name, center + new Vector3(0f, 0.03f, 0f), parent.Transform);
        obj.Transform.LocalScale = size;
        Renderer(obj, FarmModels.Pad, material).IsStatic = true;
    }
}
