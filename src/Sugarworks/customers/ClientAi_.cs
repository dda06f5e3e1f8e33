using System.Globalization;
using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Customers;

/// <summary>
/// A customer: walks to a random unlocked sale shelf, buys up to three products one after the
/// other (paying coins into the shelf's money pile), walks on while patience lasts, then walks back
/// out through a spawn point smiling or sad and goes back to the pool.
/// </summary>
public sealed class ClientAi_ : Behaviour, IArrivingWalker
{
    public const string WalkingParameter = "walkingai";
    public const string WalkingSpeedParameter = "walkingSpeed";
    /// <summary>Presentation only: arms held forward while the hands hold something.</summary>
    public const string CarryingParameter = "carrying";

    public const float MinSpeed = 1.5f, MaxSpeed = 3.5f;
    /// <summary>Patience is drawn from this range, upper end excluded.</summary>
    public const int MinPatience = 3, MaxPatienceExclusive = 6;
    /// <summary>How far around a shelf the walkable surface is searched for a place to stand, in units.</summary>
    public const float ShelfSearchDistance = 10f;
    public const float ArrivalPollSeconds = 0.1f;
    /// <summary>"walkingSpeed" is the agent's speed times this.</summary>
    public const float WalkingSpeedFactor = 0.5f;
    public const int EmptyVisitCost = 1;
    public const int BuyingVisitCost = 2;
    /// <summary>An empty visit shows a sad smile when a random value exceeds this.</summary>
    public const float SadOnEmptyThreshold = 0.85f;
    public const int MaxProductsPerVisit = 3;
    /// <summary>The most products in the hands at once: the most of each buying visit the greatest patience allows.</summary>
    public const int MostCarried = (MaxPatienceExclusive - 1 + BuyingVisitCost - 1) / BuyingVisitCost * MaxProductsPerVisit;
    public const float BeforeFirstPurchaseSeconds = 0.2f;
    public const float BetweenPurchasesSeconds = 0.2f;
    public const float ProductFlightSeconds = 0.6f;
    /// <summary>Height step of the stack in the hands, in units.</summary>
    public const float StackSpacing = 0.3f;
    public const float TrailSeconds = 1f;
    /// <summary>The payment marker starts this high above the money pile's point.</summary>
    public const float MarkerRise = 0.7f;
    public const float MarkerHoldSeconds = 1f;
    public const float MarkerFlightSeconds = 0.8f;
    /// <summary>World height the payment marker rises to before it goes.</summary>
    public const float MarkerTopHeight = 3f;

    static readonly Quaternion StackedRotation = Rotations.Euler(90f, 0f, 0f);
    // Made with the class, so a price first paid in play makes no text.
    static readonly string[] PriceTexts = MakePriceTexts(64);

    /// <summary>Moves the customer; speed, destination, stopping distance, remaining distance and velocity are used.</summary>
    public NavAgent agent = null!;
    /// <summary>Found among the children of <see cref="model"/>.</summary>
    public AnimationParameters animator = null!;
    /// <summary>The visible figure.</summary>
    public SceneObject model = null!;
    public float initialSpeed;
    public SceneObject? footprintRight, footprintLeft;
    public int timeBetweenFootprint;
    public float footprintSpeed;
    public int footprintTime;
    public bool isFootprintCourotineRunning;
    public float timeRemaining;
    public int patience;
    /// <summary>The current walking destination.</summary>
    public Vector3 target;
    /// <summary>The sale shelf chosen at the last <see cref="AiStates.Find"/>.</summary>
    public Shelf_? targetShelf;
    /// <summary>The hands: bought products become its children.</summary>
    public Transform collectableHolder = null!;
    public float speed;
    /// <summary>True once the customer has set off for the way out.</summary>
    public bool leaving;
    public ParticleSystem[] happySmilesParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem? selectedHappySmileParticle;
    public ParticleSystem[] sadSmilesParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem? selectedSadSmileParticle;
    public bool happySmileTrigger;
    /// <summary>A bubble above the head; kept hidden.</summary>
    public SceneObject? productBubble;
    public Image? productBubbleImage;
    public SpriteShape[] productsSprites = Array.Empty<SpriteShape>();
    public StateMachine<AiStates> fsm;

    public ClientAi_()
    {
        timeBetweenFootprint = 100;
        footprintSpeed = 3f;
        // Made with the template, so every copy, made ahead of play, brings its own machine along.
        fsm = new StateMachine<AiStates>(this)
            .On(AiStates.Idle, Idle_Enter)
            .On(AiStates.Find, Find_Enter)
            .OnRoutine(AiStates.Buy, Buy_Enter)
            .On(AiStates.Move, Move_Enter)
            .On(AiStates.Leave, Leave_Enter);
    }

    static Game_ Hub => Game_.instance;

    // A pooled customer is handed out many times: every hand-out is a new visitor, set up before
    // its first frame. The start handler would run only for the first.
    protected override void OnEnable()
    {
        HideBubble();
        agent.ResetPath();
        StartRoutine(SetUpBeforeFirstFrame());
    }

    // Customers come and go all game long: the routines of a visit are made once per figure and reused.
    readonly RoutinePool<SetUpSteps, ClientAi_> setUps = new();
    readonly RoutinePool<ArrivalWalk<ClientAi_>, ClientAi_> walks = new();
    readonly RoutinePool<BuySteps, ClientAi_> visits = new();

    IEnumerator<Wait> SetUpBeforeFirstFrame() => setUps.Take(this);

    /// <summary>A frame, then the visitor's set-up.</summary>
    sealed class SetUpSteps : RoutineSteps<ClientAi_>
    {
        protected override bool Run(int stage)
        {
            if (stage == 0) return WaitThen(Wait.NextFrame, 1);
            Owner.SetUp();
            return false;
        }
    }

    void SetUp()
    {
        HideBubble();
        speed = Scene.Random.Range(MinSpeed, MaxSpeed);
        patience = Scene.Random.Range(MinPatience, MaxPatienceExclusive);
        leaving = false;
        targetShelf = null;
        // Every visitor starts from no state, as a new one would.
        fsm.Reset();
        animator = model.GetBehaviourInChildren<AnimationParameters>()!;
        animator.SetBool(WalkingParameter, false);
        animator.SetBool(CarryingParameter, false);
        animator.SetFloat(WalkingSpeedParameter, 0f);
        agent.Speed = speed;
        fsm.ChangeState(AiStates.Find);
    }

    public void Idle_Enter()
    {
        HideBubble();
        animator.SetBool(WalkingParameter, false);
    }

    public void Find_Enter()
    {
        var shelves = Hub.buildingsManager.shelves;
        // A record may count more shelves than the level has; only those that exist can be visited.
        int unlocked = Math.Min(Hub.upgrades.shelfsUnlocked, shelves.Length);
        if (unlocked <= 0)
        {
            fsm.ChangeState(AiStates.Leave);
            return;
        }
        targetShelf = shelves[Scene.Random.Range(0, unlocked)].GetBehaviour<Shelf_>();
        Scene.Navigation.SamplePosition(targetShelf!.Transform.Position, ShelfSearchDistance, out target);
        agent.SetDestination(target);
        happySmileTrigger = false;
        HideBubble();
        fsm.ChangeState(AiStates.Move);
    }

    public void Move_Enter()
    {
        agent.Speed = speed;
        animator.SetBool(WalkingParameter, true);
        StartRoutine(CheckDistance());
    }

    /// <summary>Polls for arrival; then buys at the shelf, or, on the way out, leaves the level.</summary>
    public IEnumerator<Wait> CheckDistance() => walks.Take(this);

    NavAgent IArrivingWalker.WalkingAgent => agent;
    AnimationParameters IArrivingWalker.WalkingAnimator => animator;
    float IArrivingWalker.WalkingSpeedShare => WalkingSpeedFactor;
    float IArrivingWalker.ArrivalPollSeconds => ArrivalPollSeconds;

    void IArrivingWalker.Arrived()
    {
        if (leaving) WalkOut();
        else fsm.ChangeState(AiStates.Buy);
    }

    bool IArrivingWalker.GaveUpWalking() => false;

    /// <summary>The buying visit at <see cref="targetShelf"/>.</summary>
    public IEnumerator<Wait> Buy_Enter() => visits.Take(this);

    /// <summary>
    /// Faces the shelf and thinks a moment; an empty shelf costs patience, a stocked one sells one
    /// product after another, each paid in coins with a marker over the money pile, up to a
    /// random number of products.
    /// </summary>
    sealed class BuySteps : RoutineSteps<ClientAi_>
    {
        const int LookAtStock = 1, Purchase = 2, AfterMarker = 3;

        Shelf_ shelf = null!;
        Building_ building = null!;
        int bought;
        // The "+price" marker shown for the product just bought.
        SceneObject? marker;

        protected override void Clear()
        {
            shelf = null!;
            building = null!;
            marker = null;
        }

        protected override bool Run(int stage)
        {
            var ai = Owner;
            switch (stage)
            {
                case 0:
                {
                    ai.HideBubble();
                    // Faces the shelf it buys from; the spot it stands on gives no direction.
                    var shelfAt = ai.targetShelf!.Transform.Position;
                    ai.Transform.LookAt(new Vector3(shelfAt.X, ai.Transform.Position.Y, shelfAt.Z));
                    ai.animator.SetBool(WalkingParameter, false);
                    ai.agent.Speed = 0f;
                    return WaitThen(Wait.Seconds(ai.Scene.Random.Range(1, 3)), LookAtStock);
                }
                case LookAtStock:
                    shelf = ai.targetShelf!;
                    if (shelf.totalProducts <= 0)
                    {
                        ai.patience -= EmptyVisitCost;
                        if (ai.Scene.Random.Value > SadOnEmptyThreshold)
                        {
                            ai.PlayRandomSadSmileParticle();
                            ai.HideBubble();
                        }
                        ai.fsm.ChangeState(ai.patience >= 1 ? AiStates.Find : AiStates.Leave);
                        return false;
                    }
                    building = shelf.GetBehaviour<Building_>()!;
                    bought = 0;
                    return WaitThen(Wait.Seconds(BeforeFirstPurchaseSeconds), Purchase);
                case Purchase:
                {
                    var product = shelf.GetRandomLastProduct();
                    if (product == null) return Done(ai);
                    for (int c = 0; c < product.price; c++) building.SpawnMoney();
                    var spawner = Hub.clientSpawner;
                    spawner.ProductsSold++;
                    spawner.CoinsPaid += product.price;
                    ai.TakeIntoHands(product);
                    ai.PlayPurchaseSound();
                    marker = ShowPaymentMarker(product.price, building);
                    return WaitThen(Wait.Seconds(MarkerHoldSeconds), AfterMarker);
                }
                default: // AfterMarker
                    ai.Scene.Tweens.MoveLocalAxis(marker!.Transform, Axis.Y, MarkerTopHeight, MarkerFlightSeconds).DestroyAtEnd();
                    marker = null;
                    bought++;
                    if (bought >= ai.Scene.Random.Range(1, MaxProductsPerVisit + 1)) return Done(ai);
                    return WaitThen(Wait.Seconds(BetweenPurchasesSeconds), Purchase);
            }
        }

        static bool Done(ClientAi_ ai)
        {
            ai.patience -= BuyingVisitCost;
            ai.HideBubble();
            ai.fsm.ChangeState(ai.patience >= 1 ? AiStates.Find : AiStates.Leave);
            return false;
        }
    }

    /// <summary>The product flies in an arc onto the stack in the hands, trailing sparkles.</summary>
    void TakeIntoHands(Product_ product)
    {
        var t = product.Transform;
        t.SetParent(collectableHolder, keepWorldPose: true);
        int n = collectableHolder.ChildCount;
        animator.SetBool(CarryingParameter, true);

        var trailTemplate = Hub.particleManager.clientBuyTrailParticle;
        if (trailTemplate != null) Scene.Pool.Despawn(Scene.Pool.Spawn(trailTemplate, t), TrailSeconds);

        var start = t.LocalPosition;
        float top = StackSpacing * n;
        Scene.Tweens.LocalBezier(t, start + new Vector3(0f, 4f, 0f), new Vector3(0f, top + 6f, 0f), new Vector3(0f, top, 0f), ProductFlightSeconds)
            .SetEase(Ease.InOutSine);
        Scene.Tweens.RotateLocal(t, StackedRotation, ProductFlightSeconds).SetEase(Ease.InOutSine);
        Scene.Tweens.Scale(t, Vector3.One, ProductFlightSeconds);
    }

    void PlayPurchaseSound()
    {
        var clip = Hub.audioManager.clientAiPutIngridientShelf;
        if (clip != null) PlayAudioAtPoint_.Play(clip, Transform.Position, 1f, 1f, 1f);
    }

    /// <summary>The "+price" marker over the pile the coins went to.</summary>
    static SceneObject ShowPaymentMarker(int price, Building_ building)
    {
        var label = Hub.moneySpendTextdPrefab!;
        label.Text = PriceText(price);
        var at = building.moneyPoint.Position + new Vector3(0f, MarkerRise, 0f);
        return building.Scene.Instantiate(Hub.moneySpendPrefab!, at, Quaternion.Identity);
    }

    static string PriceText(int price) => (uint)price < (uint)PriceTexts.Length ? PriceTexts[price] : MarkerText(price);

    static string MarkerText(int price) => "+" + price.ToString(CultureInfo.InvariantCulture);

    static string[] MakePriceTexts(int count)
    {
        var texts = new string[count];
        for (int price = 0; price < count; price++) texts[price] = MarkerText(price);
        return texts;
    }

    public void Leave_Enter()
    {
        leaving = true;
        var points = Hub.currentLevel.clientSpawnPoints;
        target = points[Scene.Random.Range(0, points.Length)].Position;
        agent.SetDestination(target);
        fsm.ChangeState(AiStates.Move);
        HideBubble();
        if (collectableHolder.ChildCount == 0)
        {
            PlayRandomSadSmileParticle();
            Hub.clientSpawner.LeftSad++;
        }
        else
        {
            PlayRandomHappySmileParticle();
            Hub.clientSpawner.LeftHappy++;
        }
    }

    /// <summary>Arrived at the way out: off the spawner's list, the purchases gone, back to the pool.</summary>
    void WalkOut()
    {
        LeaveList(Hub.clientSpawner.clientList);
        for (int i = collectableHolder.ChildCount - 1; i >= 0; i--) Scene.Destroy(collectableHolder.GetChild(i).SceneObject);
        Scene.Pool.Despawn(SceneObject);
    }

    void LeaveList(List<ClientAi_> list)
    {
        int at = ByReference.IndexOf<ClientAi_>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), this);
        if (at >= 0) list.RemoveAt(at);
    }

    public void PlayRandomSadSmileParticle()
    {
        HideBubble();
        if (sadSmilesParticles.Length == 0) return;
        selectedSadSmileParticle = sadSmilesParticles[Scene.Random.Range(0, sadSmilesParticles.Length)];
        selectedSadSmileParticle.Play();
    }

    public void PlayRandomHappySmileParticle()
    {
        HideBubble();
        if (happySmilesParticles.Length == 0) return;
        selectedHappySmileParticle = happySmilesParticles[Scene.Random.Range(0, happySmilesParticles.Length)];
        selectedHappySmileParticle.Play();
        happySmileTrigger = false;
    }

    void HideBubble() => productBubble?.SetActive(false);
}
