using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sugarworks.Customers;
using Sugarworks.Economy;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Presentation;
using Sugarworks.Tutorial;

namespace Sugarworks.Game;

/// <summary>
/// The controller of one game and the hub its behaviours reach through <see cref="instance"/>:
/// start-up, money and its debounced save, ads and analytics, helpers. Each scene has its own;
/// the scene makes its controller current on the thread that runs it.
/// </summary>
public sealed class Game_ : Behaviour, ISceneController, IReportContributor, IApplicationPauseListener, IApplicationStopListener
{
    public const int StartMoney = 40;
    /// <summary>Seconds after the last money change before the record is written.</summary>
    public const float SaveDelaySeconds = 0.5f;
    /// <summary>Length of the one plain vibration the device is asked for.</summary>
    public const int PlainVibrationMilliseconds = 500;
    static readonly Quaternion HelperFacing = Rotations.Euler(0f, 180f, 0f);
    static readonly string[] RewardedUnits = { "rewardedvideo" };
    static readonly string[] InterstitialUnits = { "interstitial" };
    static readonly string[] BannerUnits = { "banner" };

    [ThreadStatic] static Game_? current;

    /// <summary>
    /// The controller of the scene that last ran on this thread (its frame, its handlers, or a
    /// host's call into it). A new controller takes over at its creation; a tool that runs the
    /// game's parts without a scene sets one itself.
    /// </summary>
    public static Game_ instance
    {
        get => current!;
        set => current = value;
    }

    void ISceneController.BecomeCurrent() => current = this;

    public Levels_ levels = null!;
    /// <summary>The level whose client spawn points the customers use.</summary>
    public Level_ currentLevel = null!;
    public VirtualJoystick_ virtualJoystick = null!;
    public UiManager_ uiManager = null!;
    /// <summary>Runs the time the game was closed before play; absent in scenes built without it.</summary>
    public TimeAway_? timeAway;
    /// <summary>The point that opens the next farm once this one is finished; absent in scenes built without it.</summary>
    public NextFarmPoint_? nextFarm;
    public ParticleManager_ particleManager = null!;
    public AudioManager_ audioManager = null!;
    /// <summary>Layers the character's ground probe hits.</summary>
    public int layerGround;
    /// <summary>Read by nothing.</summary>
    public int editorLevel;
    public Upgrades_ upgrades = null!;
    public BuildingsManager_ buildingsManager = null!;
    /// <summary>Read by nothing.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>The flavour materials of products, indexed by flavour.</summary>
    public Material[] productColors = Array.Empty<Material>();
    public SaveSystem_ saveSystem = null!;
    public BuildingPoint_? buildingPointPrefab;
    public PriceManager_ priceManager = null!;
    public ClientSpawner_ clientSpawner = null!;
    public SceneObject moneyPrefab = null!;
    public SceneObject helperPrefab = null!;
    public SceneObject helperSpawnPoint = null!;
    public SceneObject moneySpendPrefab = null!;
    public WorldLabel moneySpendTextdPrefab = null!;
    public Tutorial_ tutorial = null!;
    public Follow_ cameraFollow = null!;
    public Player_ player = null!;
    int money;
    /// <summary>The point collected coin piles fly to.</summary>
    public Transform moneyPoint = null!;
    Routine? currentSaveCoroutine;
    /// <summary>Game time at which the waiting save is written: <see cref="SaveDelaySeconds"/> after the last change.</summary>
    double saveDueAt;
    public StateMachine<States> fsm = null!;
    public SceneObject farmObstacle = null!;
    public SceneObject farm = null!;
    public SceneObject farmGround = null!;
    public SceneObject decorationObjects = null!;
    /// <summary>The ad service's application key.</summary>
    public string appKey = "";
    /// <summary>Seconds of held screen before an interstitial may show.</summary>
    public float insertitialCooldown;
    public float currentInsertitialCooldown;

    public int Money
    {
        get => money;
        set
        {
            money = Saturated(money, value);
            uiManager.moneyText.SetNumber(money);
            Save();
        }
    }

    IAdService Ads => Scene.Services.Ads;

    /// <summary>
    /// Money stays within 0 … int.MaxValue. A coin added at the top wraps the 32-bit sum to a
    /// large negative number; that is told from spending too much by its distance from the old
    /// value, which no single payment can reach, and held at the top instead.
    /// </summary>
    public static int Saturated(int old, int value)
    {
        if (value >= 0) return value;
        return (long)old - value > int.MaxValue ? int.MaxValue : 0;
    }

    protected override void OnCreate()
    {
        Scene.Services.Haptics.Initialize();
        clientSpawner = GetBehaviour<ClientSpawner_>()!;
        priceManager = GetBehaviour<PriceManager_>()!;
        buildingsManager = GetBehaviour<BuildingsManager_>()!;
        buildingsManager.HideAllBuildings();
        CheckAB();
        upgrades = new Upgrades_ { prices = priceManager };
        saveSystem = new SaveSystem_(this);
        // Nothing above may reach the hub: the controller is registered only now.
        Scene.Controller = this;
        instance = this;
        fsm = new StateMachine<States>(this).On(States.Start, Start_Enter);
        levels = GetBehaviour<Levels_>()!;
        fsm.ChangeState(States.Game);
        virtualJoystick = GetBehaviour<VirtualJoystick_>()!;
        uiManager = GetBehaviour<UiManager_>()!;
        timeAway = GetBehaviour<TimeAway_>();
        nextFarm = Scene.FindBehaviour<NextFarmPoint_>();
        particleManager = GetBehaviour<ParticleManager_>()!;
        audioManager = GetBehaviour<AudioManager_>()!;
        Money = StartMoney;
        Load();
    }

    protected override void OnStart()
    {
        currentInsertitialCooldown = insertitialCooldown;
        Scene.Services.Analytics.Initialize();
        Scene.Services.Analytics.StartPushNotifications();
        Ads.InterstitialClosed += InterstitialOnAdClosedEvent;
        Ads.Initialize(appKey, RewardedUnits);
        Ads.Initialize(appKey, InterstitialUnits);
        Ads.InitializationCompleted += SdkInitializationCompletedEvent;
        Ads.Initialize(appKey, BannerUnits);
    }

    // The services outlive a scene reload; a destroyed controller must not hear them any more.
    protected override void OnDestroy()
    {
        Ads.InterstitialClosed -= InterstitialOnAdClosedEvent;
        Ads.InitializationCompleted -= SdkInitializationCompletedEvent;
    }

    /// <summary>Restarts the save delay; a burst of changes is written once, after the last.</summary>
    public void Save()
    {
        // Each change moves the moment of the write; one waiting routine serves a burst of
        // changes, so a coin picked up makes no new routine.
        saveDueAt = Scene.Clock.Time + SaveDelaySeconds;
        if (currentSaveCoroutine is not { IsRunning: true }) currentSaveCoroutine = StartRoutine(SaveDebounce());
    }

    /// <summary>The application stops: the save still waiting in its delay is written now, with the farm's stock.</summary>
    public void OnApplicationStop()
    {
        StopRoutine(currentSaveCoroutine);
        currentSaveCoroutine = null;
        saveSystem.Save();
    }

    readonly RoutinePool<SaveDebounceSteps, Game_> saveWaits = new();

    public IEnumerator<Wait> SaveDebounce() => saveWaits.Take(this);

    /// <summary>Waits until the moment of the write, which later changes keep moving, then saves.</summary>
    sealed class SaveDebounceSteps : RoutineSteps<Game_>
    {
        protected override bool Run(int stage)
        {
            var game = Owner;
            if (game.Scene.Clock.Time + SceneClock.TimeTolerance < game.saveDueAt) return WaitThen(Wait.UntilTime(game.saveDueAt), 1);
            game.saveSystem.Save();
            return false;
        }
    }

    /// <summary>Asks for an interstitial after <paramref name="time"/> seconds, once the cooldown has run out.</summary>
    public void ShowInterstitialAd(float time)
    {
        if (currentInsertitialCooldown > 0f) return;
        StartRoutine(ShowInterstitialAdCoroutine(time));
    }

    // Asked for at every take while the hands are full: the wait is made once and reused. A
    // harvest and a take from a pile may ask in the same moment, so two are made ahead.
    readonly RoutinePool<InterstitialSteps, Game_> interstitialWaits = new(madeAhead: 2);

    public IEnumerator<Wait> ShowInterstitialAdCoroutine(float time)
    {
        var steps = interstitialWaits.TakeSteps(this);
        steps.seconds = time;
        return steps;
    }

    /// <summary>Waits the given time, then shows an interstitial if one is ready.</summary>
    sealed class InterstitialSteps : RoutineSteps<Game_>
    {
        public float seconds;

        protected override bool Run(int stage)
        {
            if (stage == 0) return WaitThen(Wait.Seconds(seconds), 1);
            if (Owner.Ads.IsInterstitialReady) Owner.Ads.ShowInterstitial();
            return false;
        }
    }

    /// <summary>One helper per helper level, up to the top level's number however high the stored level is.</summary>
    public void SpawnHelpers()
    {
        for (int i = 0; i < upgrades.helpersLevel && i < upgrades.TopLevel; i++) SpawnHelper();
    }

    public void SpawnHelper()
    {
        var hired = Scene.Instantiate(helperPrefab, helperSpawnPoint.Transform.Position, HelperFacing);
        if (hired.GetBehaviour<Helpers.HelperAi_>() is { } helper) hiredHelpers.Add(helper);
    }

    readonly List<Helpers.HelperAi_> hiredHelpers = new();

    /// <summary>The helpers hired in this scene, in the order they were hired.</summary>
    public IReadOnlyList<Helpers.HelperAi_> HiredHelpers => hiredHelpers;

    /// <summary>Applies the stored record now and restores buildings and helpers one frame later.</summary>
    public void Load() => StartRoutine(LoadRoutine());

    IEnumerator<Wait> LoadRoutine()
    {
        var load = saveSystem.Load();
        while (load.MoveNext()) yield return load.Current;
        saveSystem.Initialize();
        // The goods and coins the shown buildings will need are made from the next frame on (the
        // first picture waits for nothing of it), a few each frame, rather than one by one in play
        // whenever a tray or a pile reaches a new height.
        do yield return Wait.NextFrame;
        while (PrepareSpareGoods(SpareCopiesPerFrame) > 0);
    }

    /// <summary>
    /// Spare copies made after the load of each good a shown building makes, and of coins and
    /// payment markers: a little above the most of each kind a whole farm at the top levels had
    /// in play at once over two hours of play (about 76 products of the busiest kind, 36 boxes,
    /// 126 coins, 8 markers).
    /// </summary>
    public const int SpareProductsPerKind = 80, SpareBoxesPerKind = 40, SpareCoins = 160, SparePaymentMarkers = 12;
    /// <summary>Sound objects made after the load: a purchase sound lives about a second, and a busy shop sells a few a second.</summary>
    public const int SpareSoundObjects = 12;
    /// <summary>
    /// Coin piles in flight and pooled glints made after the load: each lives under a second, a few
    /// overlap. The trail around a bought product lives a second and a customer buys one at a time
    /// more than a second apart, so there are at least as many of those as customers.
    /// </summary>
    public const int SpareMoneyPiles = 4, SpareEffectsPerKind = 8;
    /// <summary>Tween states made after the load: goods in flight, machines, trees and figures of a whole farm move with a few hundred at once.</summary>
    public const int SpareTweens = 512;
    /// <summary>Routine states made after the load: customers, helpers, machines, trucks and trees of a whole farm run about a hundred at once.</summary>
    public const int SpareRoutines = 256;
    /// <summary>Spare copies made in one frame, so the frames after the load stay short (a copy takes some tens of microseconds).</summary>
    public const int SpareCopiesPerFrame = 40;

    /// <summary>Makes up to <paramref name="most"/> of the spare goods still missing; how many it made.</summary>
    public int PrepareSpareGoods(int most)
    {
        int made = 0;
        var manager = buildingsManager;
        int customers = Customers.ClientSpawner_.ClientsPerShelf * Math.Min(upgrades.shelfsUnlocked, manager.shelves.Length);
        foreach (var b in manager.machines)
            if (b.SceneObject.ActiveSelf && b.GetBehaviour<Production.Machine_>()?.product is { } product)
                made += Scene.PrepareCopies(product.SceneObject, SpareProductsPerKind, most - made);
        foreach (var b in manager.trucks)
            if (b.SceneObject.ActiveSelf && b.GetBehaviour<Production.Truck_>()?.ingredient is { } box)
                made += Scene.PrepareCopies(box.SceneObject, SpareBoxesPerKind, most - made);
        foreach (var trees in new[] { manager.strawberryTrees, manager.orangeTrees, manager.blueberryTrees })
            foreach (var b in trees)
                if (b.SceneObject.ActiveSelf && b.GetBehaviour<Production.Plant_>()?.ingredientBox is { } box)
                    made += Scene.PrepareCopies(box.SceneObject, SpareBoxesPerKind, most - made);
        if (moneyPrefab != null) made += Scene.PrepareCopies(moneyPrefab, SpareCoins, most - made);
        if (moneySpendPrefab != null) made += Scene.PrepareCopies(moneySpendPrefab, SparePaymentMarkers, most - made);
        made += PlayAudioAtPoint_.Prepare(Scene, SpareSoundObjects, most - made);
        made += Player_.PrepareMoneyPiles(Scene, SpareMoneyPiles, most - made);
        // The glints over collected coins and around bought products, from the pool.
        if (particleManager?.collectMoneyParticle is { } sparkle) made += Scene.Pool.Prepare(sparkle, SpareEffectsPerKind, most - made);
        if (particleManager?.clientBuyTrailParticle is { } trail) made += Scene.Pool.Prepare(trail, Math.Max(SpareEffectsPerKind, customers), most - made);
        made += Scene.Tweens.Prepare(SpareTweens, most - made);
        made += Scene.PrepareRoutines(SpareRoutines, most - made);
        // The customers the shelves draw, made now and brought into the scene only when they first come.
        if (clientSpawner?.clientPrefab is { } customer)
            made += Scene.Pool.Prepare(customer, customers, most - made);
        return made;
    }

    /// <summary>The farm layout: shows the farm, switches the truck prices and keeps three trucks at their docks.</summary>
    public void CheckAB()
    {
        farmObstacle.SetActive(false);
        farm.SetActive(true);
        farmGround.SetActive(true);
        decorationObjects.SetActive(true);

        priceManager.trucks = priceManager.trucksABFarm;

        var t = buildingsManager.trucks;
        TakePose(t[5], t[2]);
        TakePose(t[2], t[0]);
        TakePose(t[3], t[1]);
        buildingsManager.trucks = new[] { t[2], t[3], t[5] };
    }

    static void TakePose(Building_ mover, Building_ from) =>
        mover.Transform.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);

    public void Start_Enter() => currentLevel = levels.LoadLevel(0);

    public void SdkInitializationCompletedEvent()
    {
        currentInsertitialCooldown = insertitialCooldown;
        Ads.LoadInterstitial();
        Ads.LoadBanner();
    }

    public void InterstitialOnAdClosedEvent(string adInfo)
    {
        // Without this the cooldown, once run out, would never hold back another interstitial.
        currentInsertitialCooldown = insertitialCooldown;
        Ads.LoadInterstitial();
        Scene.Services.Analytics.CustomEvent("inserstitialAdViewed");
    }

    /// <summary>The host pauses or resumes the application.</summary>
    public void OnApplicationPause(bool paused) => Ads.OnApplicationPause(paused);

    public void AddVibrationToAndroidManifest() => Scene.Services.Haptics.Vibrate(PlainVibrationMilliseconds);

    /// <summary>The money and the progress record, for the run report.</summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteNumber("money", money);
        writer.WritePropertyName("upgrades");
        JsonSerializer.Serialize(writer, upgrades, SaveJsonContext.Default.Upgrades_);
        writer.WritePropertyName("stock");
        FarmStock.Write(writer, this);
    }
}
