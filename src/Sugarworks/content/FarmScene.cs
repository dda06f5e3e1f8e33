/*
 * Turns an empty scene into a playable farm in one pass: Build creates a FarmScene, and BuildAll
 * runs the builders in a fixed order. Each builder leaves its objects in fields that later ones
 * read, so a step can use only what an earlier step has made. Templates for goods, coins, helpers
 * and customers are kept outside the scene, while buildings, character and interface go straight
 * into it. WireController then gives the managers on the controller object their references to all
 * this, and the remaining wiring runs on top.
 */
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
    /// <summary>
    /// One set of models and materials serves the whole farm. ChooseLevel recolours some of these
    /// shared materials, which changes everything that uses them.
    /// </summary>
    readonly FarmModels models = new();

    // Templates (objects outside the scene, copied at run time).
    readonly Product_[] productTemplates = new Product_[FarmLayout.ProductKinds];
    /// <summary>
    /// Indexed by the number of the IngredientType, so the enum's order and the palette's must
    /// match.
    /// </summary>
    readonly Ingredient_[] ingredientTemplates = new Ingredient_[FarmPalette.Flavours.Length];
    /// <summary>
    /// These fields are null until their builder has run, and null! silences the compiler about it.
    /// A step moved too early therefore fails at run time or passes a null on, with no warning at
    /// build time.
    /// </summary>
    SceneObject coinTemplate = null!, helperTemplate = null!, customerTemplate = null!, moneySpendTemplate = null!;
    WorldLabel moneySpendLabel = null!;

    // Scene objects the controller is wired to.
    SceneObject controller = null!, farm = null!, farmGround = null!, farmObstacle = null!, decorations = null!;
    SceneObject helperSpawnPoint = null!;
    /// <summary>
    /// The level that stands in the scene; the templates made by BuildLevelTemplate are separate
    /// objects.
    /// </summary>
    Level_ level = null!;
    Levels_ levels = null!;
    /// <summary>
    /// Filled slot by slot by the builders. WireController hands over these very arrays, so a slot
    /// that is still empty by then reaches BuildingsManager_ as null.
    /// </summary>
    readonly Building_[] machines = new Building_[FarmLayout.ProductKinds];
    readonly Building_[] shelves = new Building_[FarmLayout.ProductKinds];
    readonly Building_[] trucks = new Building_[FarmLayout.TruckPlaces];
    readonly Building_[] strawberryTrees = new Building_[FarmLayout.TreesPerKind];
    readonly Building_[] orangeTrees = new Building_[FarmLayout.TreesPerKind];
    readonly Building_[] blueberryTrees = new Building_[FarmLayout.TreesPerKind];
    Tutorial_ tutorial = null!;
    Player_ player = null!;
    Follow_ cameraFollow = null!;
    CameraFrame_ cameraFrame = null!;
    Transform moneyPoint = null!;
    Label moneyText = null!, noticeText = null!;
    SceneObject noticePanel = null!, welcomeCard = null!;
    Label welcomeText = null!;
    Image welcomeBar = null!;
    float welcomeBarWidth;
    Image joystickBase = null!, joystickKnob = null!, joystickHighlight = null!;

    /// <summary>
    /// Does no more than store the arguments; the work is left to BuildAll.
    /// </summary>
    FarmScene(Scene scene, GameWorldOptions options)
    {
        this.scene = scene;
        this.options = options;
    }

    /// <summary>
    /// The builder itself is not returned. What lasts is the scene's objects and the references
    /// wired between them.
    /// </summary>
    public static void Build(Scene scene, GameWorldOptions options) => new FarmScene(scene, options).BuildAll();

    void BuildAll()
    {
        // The controller comes first, so its creation handler runs before any other.
        controller = scene.CreateObject("GameController");
        // Sets farmLevel, which the trees, the trucks, the next farm's point, the camera's
        // background and the price scale read later.
        ChooseLevel();
        // Must come before the machines, shops, trucks and trees, which take their goods from the
        // template arrays.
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
        // Sets nextFarm, whose card and buttons BuildUi fills in further down.
        BuildNextFarmPoint();
        // Tutorial, player, camera and interface build on one another in this order: the player
        // stores the tutorial, and the camera follows the player.
        BuildTutorial();
        BuildPlayer();
        BuildCamera();
        BuildUi();
        // Copies references out of the fields, so it has to follow the builders that fill them. It
        // also adds the managers that the wiring below expects to find on the controller.
        WireController();
        PlayerWiring.Apply(controller, player, tutorial);
        // The view leans towards the goal the line names.
        cameraFrame.goal = tutorial.GetBehaviour<GoalLine_>();
        if (options.Autopilot) AutopilotWiring.Apply(scene, player, options.AutopilotProfile);
        if (options.Demo) PlayerWiring.PlaceDemoGoods(scene, ingredientTemplates[(int)IngredientType.Strawberry], models.Wood);
        HelperWiring.Apply(controller, options);
        scene.CreateObject("CrowdMeter").AddBehaviour<CrowdMeter_>();
    }

    // ---- the controller and its managers ----

    void WireController()
    {
        // The managers are added first and filled in afterwards, so their fields are still unset
        // at the moment each one is added.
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
        var away = controller.AddBehaviour<TimeAway_>();

        // Fills the price manager with this farm's scale, so farms further down the list can sell
        // at other prices.
        Balance.Apply(prices, farmLevel.PriceScale);

        buildings.shelves = shelves;
        buildings.machines = machines;
        buildings.trucks = trucks;
        buildings.strawberryTrees = strawberryTrees;
        buildings.orangeTrees = orangeTrees;
        buildings.blueberryTrees = blueberryTrees;

        WireCustomers(spawner);
        // Completes the frame that BuildCamera made before there was a manager to point at.
        cameraFrame.buildings = buildings;

        // One template for each farm in the list. They are separate objects with the same spawn
        // points, since BuildLevelTemplate takes nothing from the farm.
        levels.levels = new Level_[FarmLevels.Templates.Length];
        for (int i = 0; i < levels.levels.Length; i++) levels.levels[i] = BuildLevelTemplate();
        levels.repeatLevels = FarmLevels.RepeatLevels;
        levels.minLevelRepeat = FarmLevels.MinLevelRepeat;
        levels.levelHolder = scene.CreateObject("LevelHolder").Transform;

        joystick.backImage = joystickBase;
        joystick.positionImage = joystickKnob;
        joystick.highlightImage = joystickHighlight;
        joystick.screenPercentage = 12f;

        ui.moneyText = moneyText;
        ui.noticeText = noticeText;
        ui.noticePanel = noticePanel;

        away.maxSeconds = AwayTuning.MaxSeconds;
        away.minSeconds = AwayTuning.MinSeconds;
        away.stepSeconds = AwayTuning.StepSeconds;
        away.summarySeconds = AwayTuning.SummarySeconds;
        // The card, its text and its bar come from BuildWelcomeCard; the width goes along because
        // the bar itself starts at zero and cannot tell how wide it is when full.
        away.card = welcomeCard;
        away.cardText = welcomeText;
        away.cardBar = welcomeBar;
        away.cardBarWidth = welcomeBarWidth;

        // The level already standing in the scene, not one of the templates above.
        game.currentLevel = level;
        // Turns the layer's number into a mask with that one bit set: layer 3, for example, would
        // give 8. Passing the bare number would select other layers.
        game.layerGround = 1 << FarmLayout.GroundLayer;
        // A copy of the array, so replacing a colour in the game's list leaves the palette's own
        // list as it was.
        game.colors = (Color[])FarmPalette.Flavours.Clone();
        game.productColors = models.FlavourMaterials;
        // The mat is added to the template, so each purchase point copied from it brings its own.
        // AddTouchMat throws unless the template already has a touch volume.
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
        // With no parent, NewProduct makes objects outside the scene. Strawberry is just the
        // flavour the templates start with.
        for (int t = 0; t < productTemplates.Length; t++)
            productTemplates[t] = NewProduct((ProductType)t, IngredientType.Strawberry, null);
        for (int f = 0; f < ingredientTemplates.Length; f++)
            ingredientTemplates[f] = NewIngredient((IngredientType)f);

        coinTemplate = BuildCoinTemplate();
        // Goods, coins and payment markers come and go all game long and nobody keeps one once it
        // is gone: their destroyed copies are reused.
        foreach (var product in productTemplates) product.SceneObject.ReuseCopies = true;
        // A bought product carries its sparkle trail as a child for a moment.
        foreach (var product in productTemplates) product.Transform.ReserveChildren(product.Transform.ChildCount + 1);
        // Set on the template's root object, as with the products, because that is the object
        // copies are made from.
        foreach (var ingredient in ingredientTemplates) ingredient.SceneObject.ReuseCopies = true;
        coinTemplate.ReuseCopies = true;

        helperTemplate = HelperTemplate.Build();
        customerTemplate = BuildCustomerTemplate();

        // The object and its label are kept in two fields because Game_ takes both, one as the
        // thing to copy and one as the text on it.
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
        // The parent decides where the object lives: without one it is created on its own and
        // stays out of the scene, with one it is created inside the scene and is visible at once.
        var obj = parent == null ? new SceneObject(type.ToString()) : scene.CreateObject(type + "_" + flavour, parent);
        var rend = obj.AddBehaviour<MeshRenderer>().Configure(FarmModels.Product(type), models.ProductMaterials(type, flavour));
        var product = obj.AddBehaviour<Product_>();
        product.type = type;
        product.rend = rend;
        // Tells which entry of the material list carries the flavour; it depends on the product's
        // shape, so it is looked up by type.
        product.materialFlavorIndex = FarmModels.FlavourSlot[(int)type];
        product.flavor = flavour;
        // Called after type and flavour are set, as the price has to be worked out for this pair.
        product.UpdatePrice();
        // The working list starts as the renderer's, so a flavour change refills it in place.
        product.updateMaterials = (Material[])rend.Materials.Clone();
        return product;
    }

    /// <summary>
    /// Makes a crate with loose pieces on top, outside the scene. The pieces hang under one child,
    /// so Ingredient_ can reach them together through a single transform.
    /// </summary>
    Ingredient_ NewIngredient(IngredientType type)
    {
        var obj = new SceneObject(type + "Box");
        Renderer(obj, FarmModels.Crate, models.CrateMaterials(type));
        var pieces = obj.CreateChild("Pieces");
        // One piece for each place in CratePieces, so the number of pieces follows the length of
        // that list.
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
        // The parts are separate children so that each can turn on its own. Arms and legs use the
        // same limb mesh, the legs set at height 0.55 and the arms at 1.22, with left and right
        // mirrored in X.
        var model = root.CreateChild("Model");
        model.AddBehaviour<AnimationParameters>();
        // The shadow is asked for on the torso and on no other part, which gives one blob for the
        // figure and not six.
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

    /// <summary>
    /// Made with the constructor and not through the scene, so the template never appears on the
    /// farm by itself.
    /// </summary>
    static Level_ BuildLevelTemplate()
    {
        var obj = new SceneObject("LevelTemplate");
        var template = obj.AddBehaviour<Level_>();
        template.clientSpawnPoints = SpawnPoints(obj);
        return template;
    }

    /// <summary>
    /// Creates the customers' starting places as children of the given level. The live level and
    /// the templates both use it, so customers start from the same places in either.
    /// </summary>
    static Transform[] SpawnPoints(SceneObject levelObject)
    {
        var points = new Transform[FarmLayout.ClientSpawnPoints.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = levelObject.CreateChild("ClientSpawn" + i, FarmLayout.ClientSpawnPoints[i]).Transform;
        return points;
    }

    // ---- the shop ----

    void BuildShop()
    {
        var root = scene.CreateObject("Shop");
        // As with the machines, c is the product type, the place, the look, the template and the
        // slot in shelves, so shelf c sells what machine c makes.
        for (int c = 0; c < FarmLayout.ProductKinds; c++)
        {
            var type = (ProductType)c;
            var obj = scene.CreateObject("Shelf_" + type, FarmLayout.ShelfPlace(c), root.Transform);
            Solid(obj, FarmLayout.ShelfFootprint);
            // Has to come before the mat, which takes its size and centre from this box.
            Touch(obj, FarmLayout.ShelfTouch);
            AddTouchMat(obj, models.TouchMatIdle);
            Renderer(obj.CreateChild("Body"), FarmModels.ShelfBody, models.ShelfBodyMaterials(c)).BlobShadow = true;
            var icon = obj.CreateChild("ProductSign", new Vector3(0f, 1.72f, 0.5f));
            icon.Transform.LocalScale = new Vector3(1.3f);
            icon.AddBehaviour<MeshRenderer>().Configure(FarmModels.Product(type), models.ProductMaterials(type, IngredientType.Strawberry));

            var display = obj.CreateChild("Display");
            // The position in this array is the flavour's number, so Shelf_ finds the models of
            // flavour f under entry f.
            var holders = new Transform[FarmPalette.Flavours.Length];
            for (int f = 0; f < holders.Length; f++)
            {
                // Each flavour gets its own column: flavour 0 stands at ShelfDisplayFirst and
                // flavour 2 two spacings further along X.
                var holder = display.CreateChild("Flavour" + f, FarmLayout.ShelfDisplayFirst + new Vector3(f * FarmLayout.ShelfDisplayColumnSpacing, 0f, 0f));
                for (int i = 0; i < FarmLayout.DisplayModelsPerFlavour; i++)
                {
                    // Given a parent, NewProduct builds a live model in the scene. Place and scale
                    // are set afterwards, relative to the flavour's holder.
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
            // The template of the same kind as the display models, so goods copied from it match
            // what the shelf shows.
            shelf.shelfProductPrefab = productTemplates[c].SceneObject;
            shelf.productTransforms = holders;
            // Creates the money pile with its touch box, which the coin mat needs, so it must run
            // before that mat is added.
            shelves[c] = AddBuilding(obj, FarmLayout.ShelfBuildingPoint, FarmLayout.ShelfMoneyPoint);
            // Customers pay here: the pile's mark shows where the coins are reached.
            AddTouchMat(shelves[c].moneyPoint.SceneObject, models.CoinMatIdle);
        }
    }

    // ---- upgrade places, recycling, helpers ----

    void BuildUpgradePlaces()
    {
        var root = scene.CreateObject("UpgradePoints");
        // The index is both the UpgradeType and the machine colour of the mat, so there must be at
        // least as many machine materials as upgrade places.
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
        // The bin is both an obstacle to walk around and a place to touch, so it has two boxes of
        // different purpose.
        var recycle = scene.CreateObject("Recycle", FarmLayout.RecyclePlace);
        recycle.Tag = "Recycle";
        Solid(recycle, FarmLayout.RecycleFootprint);
        Touch(recycle, FarmLayout.RecycleTouch);
        AddTouchMat(recycle, models.TouchMatIdle);
        Renderer(recycle, FarmModels.RecycleBin, models.Recycle, models.White).BlobShadow = true;
        // A bare place without a mesh; WireController passes it to Game_.
        helperSpawnPoint = scene.CreateObject("HelperSpawnPoint", FarmLayout.HelperSpawnPoint);
    }

    // ---- small helpers ----

    /// <summary>Adds the building's purchase-point place and its money pile ("Money") to a building object.</summary>
    static Building_ AddBuilding(SceneObject obj, Vector3 buildingPoint, Vector3 moneyPoint)
    {
        // Shared by machines, trucks, shelves and trees. Both points are children given in the
        // building's own space, so on a turned building such as a truck they turn with it.
        var building = obj.AddBehaviour<Building_>();
        building.buildingPoint = obj.CreateChild("BuildingPoint", buildingPoint).Transform;
        // Left unturned and unscaled against its building, which AddTouchMat demands of a coin
        // pile before it lays a mat there.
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

    /// <summary>
    /// Returns the renderer, so a caller can set BlobShadow or IsStatic, or keep it, in the same
    /// statement.
    /// </summary>
    static MeshRenderer Renderer(SceneObject obj, Model model, params Material[] materials) =>
        obj.AddBehaviour<MeshRenderer>().Configure(model, materials);

    /// <summary>
    /// The size is applied as the object's scale, so it stretches the shared mesh. The slab also
    /// takes its parent's layer, which keeps a slab under a ground object on the ground layer that
    /// Game_ selects by mask.
    /// </summary>
    void Slab(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name, center, parent.Transform);
        obj.Transform.LocalScale = size;
        obj.Layer = parent.Layer;
        Renderer(obj, FarmModels.Slab, material).IsStatic = true;
    }

    /// <summary>
    /// Raised by 0.03 above the given centre, since two faces in the same plane flicker. Unlike a
    /// slab, a pad does not take over its parent's layer.
    /// </summary>
    void PlacePad(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var obj = scene.CreateObject(name, center + new Vector3(0f, 0.03f, 0f), parent.Transform);
        obj.Transform.LocalScale = size;
        Renderer(obj, FarmModels.Pad, material).IsStatic = true;
    }
}
