using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Helpers;

/// <summary>
/// A hired worker: finds the unlocked machine whose output tray holds the most products, walks
/// there, takes products one at a time up to its capacity, walks to the sale shelf that sells
/// them and stocks it one product at a time. With nothing to fetch or nowhere to deliver it
/// stands for a moment and looks again. Its carried products are the children of
/// <see cref="productsHolder"/>, bottom first.
/// </summary>
public sealed class HelperAi_ : Behaviour, IArrivingWalker
{
    public const float IdleSeconds = 2f;
    /// <summary>How often a walking helper checks whether it has arrived.</summary>
    public const float ArrivalCheckSeconds = 0.1f;
    public const float CollectStepSeconds = 0.6f;
    public const float PutStepSeconds = 0.75f;
    /// <summary>Local height between carried products, in the holder's units.</summary>
    public const float StackStep = 0.0045f;
    /// <summary>How far from a tray or shelf the nearest walkable point is looked for, in units.</summary>
    public const float DestinationSearchRadius = 20f;
    /// <summary>"speed" while a helper sets off with full hands.</summary>
    const float CarryingAnimationSpeed = 2f;
    /// <summary>"walkingSpeed" is the walking speed scaled by this.</summary>
    const float WalkingSpeedShare = 0.5f;
    /// <summary>A target this close to the world origin (squared units) counts as none.</summary>
    const float NoTargetSquared = 1e-10f;
    /// <summary>Slower than this (units per second), a helper whose target cannot be reached has come to rest.</summary>
    const float AtRestSpeed = 0.05f;

    public const string WalkingParameter = "walking";
    public const string WalkingSpeedParameter = "walkingSpeed";
    public const string CarryingParameter = "carrying";
    public const string SpeedParameter = "speed";
    /// <summary>Helpers hired together stand this far apart along a row at the spawn point, so they never show as one figure.</summary>
    public const float SpawnSpacing = 1.1f;
    /// <summary>Each place of the row is looked for on the walkable surface within this radius.</summary>
    const float SpawnSnapRadius = 1f;

    public NavAgent agent = null!;
    /// <summary>Found among the children of <see cref="model"/> before the first frame.</summary>
    public AnimationParameters animator = null!;
    /// <summary>The visible figure.</summary>
    public SceneObject model = null!;
    /// <summary>Read by nothing.</summary>
    public float initialSpeed;
    public StateMachine<HelperAiStates> fsm = null!;
    /// <summary>Walking speed given to the agent, in units per second.</summary>
    public float speed;
    /// <summary>The machine being served; set when the hands are empty, cleared when a collection ends.</summary>
    public Machine_? targetMachine;
    /// <summary>The sale shelf being stocked; set when carrying, cleared when the hands are empty again.</summary>
    public Shelf_? targetShelf;
    /// <summary>Products gathered per trip.</summary>
    public int capacity;
    /// <summary>The hands: carried products are its children, bottom first.</summary>
    public Transform productsHolder = null!;

    protected override void OnStart()
    {
        fsm = new StateMachine<HelperAiStates>(this)
            .OnRoutine(HelperAiStates.Idle, Idle_Enter)
            .On(HelperAiStates.Find, Find_Enter)
            .OnRoutine(HelperAiStates.Collect, Collect_Enter)
            .On(HelperAiStates.Move, Move_Enter)
            .OnRoutine(HelperAiStates.Put, Put_Enter);
        animator = model.GetBehaviourInChildren<AnimationParameters>()!;
        agent = GetBehaviour<NavAgent>()!;
        StandApart();
        fsm.ChangeState(HelperAiStates.Idle);
        agent.Speed = speed;
    }

    /// <summary>
    /// Every helper is made at the same spawn point; each takes its own place in a row there,
    /// by its order among the helpers: the first on the point, then right, left, further right...
    /// </summary>
    void StandApart()
    {
        var helpers = new List<HelperAi_>();
        Scene.FindBehaviours(helpers);
        int index = helpers.IndexOf(this);
        if (index <= 0) return;
        int step = (index + 1) / 2;
        float side = index % 2 == 1 ? 1f : -1f;
        var place = Transform.Position + new Vector3(side * step * SpawnSpacing, 0f, 0f);
        if (Scene.Navigation.SamplePosition(place, SpawnSnapRadius, out var onSurface)) Transform.Position = onSurface;
    }

    // A helper works all game long: each routine of its rounds is made once and started again.
    readonly RoutinePool<IdleSteps, HelperAi_> idles = new();
    readonly RoutinePool<ArrivalWalk<HelperAi_>, HelperAi_> walks = new();
    readonly RoutinePool<CollectSteps, HelperAi_> collections = new();
    readonly RoutinePool<PutSteps, HelperAi_> deliveries = new();

    public IEnumerator<Wait> Idle_Enter() => idles.Take(this);

    /// <summary>Stands for a moment, then looks for work.</summary>
    sealed class IdleSteps : RoutineSteps<HelperAi_>
    {
        protected override bool Run(int stage)
        {
            if (stage == 0) return WaitThen(Wait.Seconds(IdleSeconds), 1);
            var helper = Owner;
            helper.animator.SetBool(WalkingParameter, false);
            helper.agent.Speed = 0f;
            helper.fsm.ChangeState(HelperAiStates.Find);
            return false;
        }
    }

    public void Find_Enter()
    {
        var x = Vector3.Zero;
        if (productsHolder.ChildCount > 0)
        {
            animator.SetFloat(SpeedParameter, CarryingAnimationSpeed);
            targetShelf = FindShelf();
            if (targetShelf != null) x = targetShelf.Transform.Position;
        }
        else
        {
            targetMachine = FindMachineWithMoreProducts();
            if (targetMachine != null) x = targetMachine.outShelf.Transform.Position;
        }

        if (x.LengthSquared() >= NoTargetSquared)
        {
            // Trays and shelves stand inside their buildings' footprints: walk to the nearest open ground.
            Scene.Navigation.SamplePosition(x, DestinationSearchRadius, out var onSurface);
            agent.SetDestination(onSurface);
            fsm.ChangeState(HelperAiStates.Move);
        }
        else fsm.ChangeState(HelperAiStates.Idle);
    }

    /// <summary>The shown machine whose output tray holds the most goods; the earliest wins a tie; none when all are empty.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "One of the helper's own steps; it reads the shared hub, as the other steps do.")]
    public Machine_? FindMachineWithMoreProducts()
    {
        int best = 0;
        Machine_? chosen = null;
        var machines = Game_.instance.buildingsManager.machines;
        for (int i = 0; i < machines.Length; i++)
        {
            var entry = machines[i];
            if (!entry.SceneObject.ActiveSelf) continue;
            var machine = entry.GetBehaviour<Machine_>();
            if (machine == null) continue;
            int c = machine.outShelf.shelfTransform.ChildCount;
            if (c > best)
            {
                best = c;
                chosen = machine;
            }
        }
        return best >= 1 ? chosen : null;
    }

    /// <summary>The first sale shelf, unlocked or not, that sells the kind of the bottom carried product.</summary>
    public Shelf_? FindShelf()
    {
        var bottom = productsHolder.GetChild(0).SceneObject.GetBehaviour<Product_>();
        if (bottom == null) return null;
        var shelves = Game_.instance.buildingsManager.shelves;
        for (int i = 0; i < shelves.Length; i++)
        {
            var shelf = shelves[i].GetBehaviour<Shelf_>();
            var sold = shelf?.shelfProductPrefab?.GetBehaviour<Product_>();
            if (sold != null && sold.type == bottom.type) return shelf;
        }
        return null;
    }

    public void Move_Enter()
    {
        agent.Speed = speed;
        animator.SetBool(WalkingParameter, true);
        StartRoutine(CheckDistance());
    }

    /// <summary>Polls for arrival, then collects at a machine or stocks a shelf.</summary>
    public IEnumerator<Wait> CheckDistance() => walks.Take(this);

    NavAgent IArrivingWalker.WalkingAgent => agent;
    AnimationParameters IArrivingWalker.WalkingAnimator => animator;
    float IArrivingWalker.WalkingSpeedShare => WalkingSpeedShare;
    float IArrivingWalker.ArrivalPollSeconds => ArrivalCheckSeconds;

    void IArrivingWalker.Arrived()
    {
        if (targetMachine != null) fsm.ChangeState(HelperAiStates.Collect);
        else if (targetShelf != null) fsm.ChangeState(HelperAiStates.Put);
    }

    bool IArrivingWalker.GaveUpWalking()
    {
        if (!CannotGetThere()) return false;
        // Standing at the end of a path that falls short would poll for ever; drop the trip and
        // look again after the pause, keeping whatever is carried.
        if (targetMachine != null) targetMachine = null;
        else targetShelf = null;
        fsm.ChangeState(HelperAiStates.Idle);
        return true;
    }

    bool CannotGetThere() =>
        agent.PathStatus != NavPathStatus.Complete && agent.Velocity.LengthSquared() < AtRestSpeed * AtRestSpeed;

    /// <summary>
    /// Collecting: each step takes the tray's top product and pauses; steps go on while there is
    /// room in the hands and stock on the tray. One routine runs step after step rather than
    /// starting a fresh copy for each, so collecting allocates nothing per product.
    /// </summary>
    public IEnumerator<Wait> Collect_Enter() => collections.Take(this);

    sealed class CollectSteps : RoutineSteps<HelperAi_>
    {
        const int AfterPause = 1;
        Shelf_ tray = null!;

        protected override void Clear() => tray = null!;

        protected override bool Run(int stage)
        {
            var helper = Owner;
            if (stage == 0) tray = helper.targetMachine!.outShelf;
            else
            {
                if (helper.productsHolder.ChildCount >= helper.capacity || tray.shelfTransform.ChildCount < 1)
                {
                    helper.targetMachine = null;
                    helper.fsm.ChangeState(HelperAiStates.Find);
                    return false;
                }
            }
            if (tray.GetLastCollectable() is Product_ top) helper.GetCollectable(top);
            helper.animator.SetFloat(SpeedParameter, 0f);
            helper.agent.Speed = 0f;
            helper.animator.SetBool(WalkingParameter, false);
            return WaitThen(Wait.Seconds(CollectStepSeconds), AfterPause);
        }
    }

    /// <summary>Takes one product into the hands, snapped on top of the stack; refused while the hands hold more than the capacity.</summary>
    public void GetCollectable(Collectable_ collectable)
    {
        animator.SetBool(CarryingParameter, true);
        if (productsHolder.ChildCount > capacity) return;
        Scene.Tweens.CancelAll(collectable.SceneObject);
        var t = collectable.Transform;
        t.SetParent(productsHolder);
        int k = productsHolder.ChildCount;
        t.LocalPosition = new Vector3(0f, StackStep * (k - 1), 0f);
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Stocking: each step pauses, then offers the bottom product; steps go on while anything is
    /// carried. A stocked product is destroyed at the end of the frame and still counts until then,
    /// so the step after the last product finds the hands empty and ends the state. Like
    /// collecting, one routine runs all the steps.
    /// </summary>
    public IEnumerator<Wait> Put_Enter() => deliveries.Take(this);

    sealed class PutSteps : RoutineSteps<HelperAi_>
    {
        const int AfterPause = 1;

        protected override bool Run(int stage)
        {
            var helper = Owner;
            if (stage == AfterPause)
            {
                helper.animator.SetFloat(SpeedParameter, 0f);
                helper.PutProduct(helper.targetShelf!);
                if (helper.productsHolder.ChildCount < 1)
                {
                    helper.targetShelf = null;
                    helper.animator.SetBool(CarryingParameter, false);
                    helper.fsm.ChangeState(HelperAiStates.Find);
                    return false;
                }
            }
            return WaitThen(Wait.Seconds(PutStepSeconds), AfterPause);
        }
    }

    /// <summary>Offers the bottom carried product to the shelf; a refused product stays in the hands, a stocked one leaves no gap.</summary>
    public void PutProduct(Shelf_ shelf)
    {
        if (productsHolder.ChildCount < 1) return;
        var bottom = productsHolder.GetChild(0).SceneObject.GetBehaviour<Product_>();
        if (bottom != null && shelf.PutProduct(bottom)) CloseUpStack();
    }

    /// <summary>The products left drop down to fill the place of the one handed over (still a child until the frame ends).</summary>
    void CloseUpStack()
    {
        int place = 0;
        for (int i = 0; i < productsHolder.ChildCount; i++)
        {
            var child = productsHolder.GetChild(i);
            if (child.SceneObject.IsDestroyPending) continue;
            child.LocalPosition = new Vector3(0f, StackStep * place, 0f);
            place++;
        }
    }
}
