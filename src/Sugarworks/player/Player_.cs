using System.Numerics;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Presentation;
using Sugarworks.Production;
using Sugarworks.Tutorial;

namespace Sugarworks.Player;

/// <summary>
/// The character the player steers: it walks along the stick relative to the camera's heading,
/// stays on the walkable surface, faces where it walks, drives its animation, shows a ground mark
/// under the stick direction and points a guidance arrow at the due tutorial marker. Standing
/// still inside a shelf's volume it moves goods one at a time between the shelf and the stack
/// it carries.
/// </summary>
public sealed class Player_ : Behaviour, IReportContributor
{
    public const string BuildingPointTag = "BuildingPoint";
    public const string UpgradePointTag = "UpgradePoint";
    public const string MoneyTag = "Money";
    public const string PlantTag = "Plant";
    /// <summary>Name of the temporary object that carries collected coins to the money display.</summary>
    public const string MoneyPileName = "MoneyPile";
    // The flying pile's template; a landed pile is reused for the next pickup, its coins with it.
    static readonly SceneObject MoneyPileTemplate = NewMoneyPileTemplate();
    public const float MoneyFlightSeconds = 0.5f;
    public const int MoneyVibrationMilliseconds = 100;
    /// <summary>A harvest asks for an interstitial this many seconds later.</summary>
    public const float HarvestAdDelaySeconds = 0.2f;
    /// <summary>Vertical spacing of the carried stack, in holder units.</summary>
    public const float StackSpacing = PlayerCarrying.StackSpacing;
    /// <summary>The walk target snaps to the walkable surface within this radius, or the character stays.</summary>
    public const float SurfaceSnapRadius = 1f;
    public const string RecycleTag = PlayerCarrying.RecycleTag;
    public const string SpeedParameter = "speed";
    public const string RunningParameter = "running";
    public const string CarryingParameter = PlayerCarrying.CarryingParameter;
    const float GroundProbeLift = 1f;
    const float GroundProbeLength = 1.5f;
    const float GroundClearance = 0.2f;
    const float AheadProbeReach = 0.1f;
    const float AheadProbeLength = 2f;
    const float FrontProbeHeight = 0.4f;
    const float FrontProbeLength = 0.5f;

    public StateMachine<PlayerStates> fsm = null!;
    public VirtualJoystick_? virtualJoystick;
    /// <summary>Ingredients carried, in the order taken.</summary>
    public List<Ingredient_> ingredients = new();
    /// <summary>Products carried, in the order taken.</summary>
    public List<Product_> products = new();
    /// <summary>Read by nothing: the walk runs at <see cref="currentSpeed"/>.</summary>
    public float modelSpeed;
    /// <summary>Walking speed in world units per second.</summary>
    public float currentSpeed;
    public float startSpeed;
    /// <summary>The visible model under the character; it turns to face the walk and holds the animation.</summary>
    public SceneObject? model;
    public SceneObject? joystickGroundMark;
    /// <summary>Seconds left before the next transfer of goods.</summary>
    public float currentCooldown;
    /// <summary>Seconds between two transfers of goods.</summary>
    public float cooldown;
    public AnimationParameters? animator;
    /// <summary>Parent of the carried stack, bottom first.</summary>
    public Transform? collectablesHolder;
    public int collectableQuantity;
    public Tutorial_? tutorial;
    public SceneObject? arrowObject;
    /// <summary>The part of the arrow turned towards the target.</summary>
    public Transform? arrowTransform;
    /// <summary>The arrow shows only while its target is at most this far away.</summary>
    public float maxArrowDistance = 100f;

    // Where the character last moved a good or picked up coins, and when (game seconds): the floor mats light while it works.
    SceneObject? lastWorkedAt;
    double lastWorkedTime = double.NegativeInfinity;

    Camera? mainCamera;
    Transform? arrowTarget;
    MeshRenderer? arrowTargetRenderer;
    PlayerCarrying carrying = null!;
    // The trees touched now (two neighbours at most): one that ripens during the touch is not
    // harvested, so its sign asks the player to step off and back on.
    readonly Plant_?[] touchedTrees = new Plant_?[MaxTreesTouched];
    const int MaxTreesTouched = 4;
    Plant_? signedTree;

    protected override void OnCreate()
    {
        carrying = new PlayerCarrying(this);
        fsm = new StateMachine<PlayerStates>(this);
        fsm.ChangeState(PlayerStates.Ready);
    }

    /// <summary>Makes flying coin piles ahead of need until <paramref name="spares"/> wait, at most <paramref name="most"/> now; how many it made.</summary>
    public static int PrepareMoneyPiles(Scene scene, int spares, int most = int.MaxValue) => scene.PrepareCopies(MoneyPileTemplate, spares, most);

    static SceneObject NewMoneyPileTemplate()
    {
        var pile = new SceneObject(MoneyPileName) { ReuseCopies = true };
        pile.Transform.ReserveChildren(Building_.PileRoom);
        return pile;
    }

    protected override void OnStart()
    {
        // The hands take one more than the carry capacity at the top level before they count as full.
        int mostCarried = (int)Game_.instance.priceManager.holdItens.Evaluate(1f) + 1;
        collectablesHolder?.ReserveChildren(mostCarried);
        ingredients.EnsureCapacity(mostCarried);
        products.EnsureCapacity(mostCarried);
        UpdateCharacterSpeed();
        startSpeed = currentSpeed;
        virtualJoystick = Game_.instance.virtualJoystick;
        animator = model?.GetBehaviourInChildren<AnimationParameters>();
    }

    /// <summary>Takes the walking speed from the upgrades; applies from the next frame.</summary>
    public void UpdateCharacterSpeed() => currentSpeed = Game_.instance.upgrades.characterSpeedValue;

    protected override void OnFrame()
    {
        var camera = MainCamera();
        UpdateArrow(camera);
        UpdateStepOffSign();

        if (!Game_.instance.fsm.Is(States.Game)) return;

        if (currentCooldown > 0f)
        {
            currentCooldown -= DeltaTime;
            if (currentCooldown <= 0f) currentCooldown = 0f;
        }

        // The stick is read relative to the camera: pushing it up walks away from the camera.
        float yaw = camera != null ? camera.Transform.EulerAngles.Y : 0f;
        var heading = Rotations.Euler(0f, yaw, 0f);
        var stick = virtualJoystick != null ? virtualJoystick.input3 : Vector3.Zero;
        var flat = stick.LengthSquared() > 0f ? Vector3.Normalize(stick) : Vector3.Zero;
        var d = Vector3.Transform(flat, heading);

        var position = Transform.Position;
        model?.Transform.LookAt(position + d);

        if (!fsm.Is(PlayerStates.Ready)) return;

        var target = position + d * (DeltaTime * currentSpeed);
        if (Scene.Physics.Navigation.SamplePosition(target, SurfaceSnapRadius, out var onSurface))
            Transform.Position = onSurface;

        bool walking = flat != Vector3.Zero;
        if (animator != null)
        {
            animator.SetFloat(SpeedParameter, walking ? currentSpeed : 0f);
            animator.SetBool(RunningParameter, walking);
        }

        if (joystickGroundMark != null)
        {
            joystickGroundMark.SetActive(walking);
            if (walking)
            {
                var stickInput = virtualJoystick!.input;
                joystickGroundMark.Transform.LocalPosition =
                    Vector3.Transform(new Vector3(stickInput.X, Transform.LocalPosition.Y, stickInput.Y), heading);
            }
        }
    }

    /// <summary>Points the arrow at the marker the tutorial shows, unless that marker is in view or too far.</summary>
    void UpdateArrow(Camera? camera)
    {
        bool show = false;
        // The shown marker, not the first step not done: a step done out of order (a lollipop
        // taken before any strawberry) moves the marker on, and the arrow must not point at a hidden one.
        var target = tutorial?.CurrentMarker;
        if (target != null)
        {
            if (target != arrowTarget)
            {
                arrowTarget = target;
                arrowTargetRenderer = target.SceneObject.GetBehaviourInChildren<MeshRenderer>();
            }

            var from = Transform.Position;
            var to = target.Position;
            float distance = Vector3.Distance(from, to);
            if (arrowTransform != null && distance > 0f) arrowTransform.LookAt(to - (to - from) / distance);

            bool inView = camera != null && arrowTargetRenderer != null && camera.IsObjectVisible(arrowTargetRenderer);
            show = !inView && distance <= maxArrowDistance;
        }
        arrowObject?.SetActive(show);
    }

    Camera? MainCamera()
    {
        if (mainCamera == null || mainCamera.IsDestroyed) mainCamera = Camera.MainOf(Scene);
        return mainCamera;
    }

    // ---- touching ----

    // What the character walks into reacts once per contact: coins, purchase points, ripe trees.
    // No standstill and no cooldown here, unlike the transfers.
    protected override void OnTriggerStart(SceneObject other)
    {
        if (other.Tag == MoneyTag && other.Transform.ChildCount > 0) CollectMoney(other);
        if (other.Tag == BuildingPointTag) other.GetBehaviour<BuildingPoint_>()?.BuildingPointEnter();
        if (other.Tag == UpgradePointTag) other.GetBehaviour<UpgradePoint_>()?.BuildingPointEnter();
        if (other.Tag == PlantTag) Harvest(other.GetBehaviour<Plant_>());
    }

    protected override void OnTriggerStop(SceneObject other)
    {
        if (other.Tag == PlantTag) ForgetTree(other.GetBehaviour<Plant_>());
        if (other.Tag == BuildingPointTag) other.GetBehaviour<BuildingPoint_>()?.BuildingPointExit();
        if (other.Tag == UpgradePointTag) other.GetBehaviour<UpgradePoint_>()?.BuildingPointExit();
    }

    /// <summary>
    /// Takes every coin of a pile at once, one unit of money each, and sends them together to
    /// the money display; the money counts now, the flight is only the show.
    /// </summary>
    void CollectMoney(SceneObject pile)
    {
        var game = Game_.instance;
        var flying = Scene.Instantiate(MoneyPileTemplate, pile.Transform.Position, Quaternion.Identity);
        int coins = pile.Transform.ChildCount;

        var sparkle = game.particleManager.collectMoneyParticle;
        if (sparkle != null) Scene.Pool.Spawn(sparkle, flying.Transform.Position + Vector3.UnitY, Quaternion.Identity);

        for (int i = 0; i < coins; i++)
        {
            pile.Transform.GetChild(0).SetParent(flying.Transform, keepWorldPose: true);
            game.Money += 1;
        }

        NoteWork(pile);
        Scene.Tweens.MoveFollowing(flying.Transform, game.moneyPoint, MoneyFlightSeconds)
            .SetEase(Ease.InCubic)
            .DestroyAtEnd();

        var clip = game.audioManager.moneyCountSfx;
        if (clip != null) PlayAudioAtPoint_.Play(clip, Transform.Position, 1f, 1f, 1f);
        Scene.Services.Haptics.Vibrate(MoneyVibrationMilliseconds);
    }

    /// <summary>Remembers that goods or coins moved at <paramref name="place"/> just now.</summary>
    public void NoteWork(SceneObject place)
    {
        lastWorkedAt = place;
        lastWorkedTime = Scene.Clock.Time;
    }

    /// <summary>Whether goods or coins moved at <paramref name="place"/> within the last <paramref name="seconds"/>.</summary>
    public bool WorkedAt(SceneObject place, double seconds) => lastWorkedAt == place && Scene.Clock.Time - lastWorkedTime <= seconds;

    /// <summary>
    /// A ripe tree goes straight into the stack if there is room; a full stack walks through it.
    /// Only the start of a touch harvests: a tree that ripens while the character stands in it
    /// waits for the next contact.
    /// </summary>
    void Harvest(Plant_? plant)
    {
        if (plant == null) return;
        RememberTree(plant);
        if (!plant.fsm.Is(PlantStates.Ready)) return;
        var game = Game_.instance;
        if (collectableQuantity > game.upgrades.holdItensValue) return;
        GetCollectable(plant.CollectFruits());
        game.ShowInterstitialAd(HarvestAdDelaySeconds);
    }

    /// <summary>A ripe tree the character stands in with room in its hands: stepping off and back on harvests it. Null when there is none.</summary>
    public Plant_? RipeTreeStoodIn
    {
        get
        {
            if (collectableQuantity > Game_.instance.upgrades.holdItensValue) return null;
            for (int i = 0; i < touchedTrees.Length; i++)
                if (touchedTrees[i] is { } tree && !tree.IsDestroyed && tree.fsm.Is(PlantStates.Ready)) return tree;
            return null;
        }
    }

    /// <summary>Shows the step-off sign over the ripe tree the character stands in, and only there.</summary>
    void UpdateStepOffSign()
    {
        var tree = RipeTreeStoodIn;
        if (tree == signedTree) return;
        if (signedTree != null && !signedTree.IsDestroyed) signedTree.stepOffSign?.SetActive(false);
        signedTree = tree;
        tree?.stepOffSign?.SetActive(true);
    }

    int TreeSlot(Plant_? plant) => ByReference.IndexOf<Plant_?>(touchedTrees, plant);

    void RememberTree(Plant_ plant)
    {
        if (TreeSlot(plant) >= 0) return;
        int slot = TreeSlot(null);
        if (slot >= 0) touchedTrees[slot] = plant;
    }

    void ForgetTree(Plant_? plant)
    {
        int slot = TreeSlot(plant);
        if (slot >= 0) touchedTrees[slot] = null;
    }

    // ---- carrying (the hands, see PlayerCarrying) ----

    protected override void OnTriggerStay(SceneObject other) => carrying.Stay(other);

    /// <summary>Takes one good onto the top of the stack, unless the stack is full.</summary>
    public void GetCollectable(Collectable_ collectable) => carrying.GetCollectable(collectable);

    /// <summary>Offers the most recently taken ingredient to a machine's input tray.</summary>
    public void PutIngredient(Shelf_ shelf) => carrying.PutIngredient(shelf);

    /// <summary>Stocks the earliest carried product that the sale shelf sells and still has room for.</summary>
    public void PutProduct(Shelf_ shelf) => carrying.PutProduct(shelf);

    /// <summary>Throws one carried good away.</summary>
    public void RecycleCollectable(Collectable_ collectable) => carrying.RecycleCollectable(collectable);

    /// <summary>Re-stacks the carried goods without gaps, bottom first.</summary>
    public void ReorganizeCollectables() => carrying.ReorganizeCollectables();

    /// <summary>Whether the stack holds an ingredient of this kind.</summary>
    public bool Carries(IngredientType type)
    {
        for (int i = 0; i < ingredients.Count; i++)
            if (ingredients[i].type == type) return true;
        return false;
    }

    /// <summary>Whether the stack holds a product of this kind.</summary>
    public bool Carries(ProductType type)
    {
        for (int i = 0; i < products.Count; i++)
            if (products[i].type == type) return true;
        return false;
    }

    // ---- probes ----

    /// <summary>Sets the character just above the ground below it; true when there is ground just ahead of the model.</summary>
    public bool CheckGround()
    {
        int mask = Game_.instance.layerGround;
        var position = Transform.Position;
        if (Scene.Physics.Raycast(position + Vector3.UnitY * GroundProbeLift, -Vector3.UnitY, GroundProbeLength, mask, out var hit))
            Transform.Position = new Vector3(position.X, hit.Point.Y + GroundClearance, position.Z);

        var modelTransform = model != null ? model.Transform : Transform;
        var ahead = modelTransform.Position + Vector3.UnitY * GroundProbeLift + modelTransform.Forward * AheadProbeReach;
        return Scene.Physics.Raycast(ahead, -Vector3.UnitY, AheadProbeLength, mask, out _);
    }

    /// <summary>True unless a solid object stands within half a unit in front of the model.</summary>
    public bool CheckFront()
    {
        var modelTransform = model != null ? model.Transform : Transform;
        var origin = modelTransform.Position + Vector3.UnitY * FrontProbeHeight;
        if (!Scene.Physics.Raycast(origin, modelTransform.Forward, FrontProbeLength, Physics.AllLayers, out var hit)) return true;
        return hit.IsTrigger;
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        var p = Transform.Position;
        writer.WriteStartObject("player");
        writer.WriteStartObject("position");
        writer.WriteNumber("x", MathF.Round(p.X, 3));
        writer.WriteNumber("y", MathF.Round(p.Y, 3));
        writer.WriteNumber("z", MathF.Round(p.Z, 3));
        writer.WriteEndObject();
        writer.WriteNumber("carried", collectableQuantity);
        writer.WriteEndObject();
    }
}
