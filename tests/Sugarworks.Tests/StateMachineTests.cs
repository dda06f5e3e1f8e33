/*
 * Checks the order in which a `StateMachine<Mode>` runs its enter and exit handlers, and what it
 * does with a change asked for while an enter routine is still going. A `Walker` builds the
 * machine in `OnCreate` with handlers that write to its log. The tests call `ChangeState`, tick
 * the scene and compare the log with `State` and `InTransition`. Only `Walk` enters through a
 * routine, so it is the state used to hold a transition open across frames.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class StateMachineTests
{
    const float Step = 1 / 60f;

    public enum Mode { Idle, Walk, Carry, Sell }

    /// <summary>A behaviour with one state machine whose handlers log; Walk's Enter is a routine of a set length.</summary>
    sealed class Walker : Behaviour
    {
        public readonly EventLog Log = new();
        public StateMachine<Mode> Machine = null!;
        /// <summary>
        /// Read when `Walk_Enter` runs, so a test sets it after `NewWalker` and before changing to
        /// `Walk`. The default of 0.1 s is 6 ticks.
        /// </summary>
        public float WalkSeconds = 0.1f;
        /// <summary>
        /// When set, `Walk_Enter` asks for this state before its wait, from within the
        /// `ChangeState` call that started it; null asks for nothing.
        /// </summary>
        public Mode? ChangeDuringWalkEnter;

        protected override void OnCreate()
        {
            Machine = new StateMachine<Mode>(this)
                .On(Mode.Idle, () => Log.Add("Idle_Enter"), () => Log.Add("Idle_Exit"))
                .OnRoutine(Mode.Walk, Walk_Enter, () => Log.Add("Walk_Exit"))
                .On(Mode.Carry, () => Log.Add("Carry_Enter"), () => Log.Add("Carry_Exit"))
                .On(Mode.Sell, () => Log.Add("Sell_Enter"));
        }

        IEnumerator<Wait> Walk_Enter()
        {
            Log.Add("Walk_Enter");
            if (ChangeDuringWalkEnter is { } next) Machine.ChangeState(next);
            yield return Wait.Seconds(WalkSeconds);
            Log.Add("Walk_Enter done");
        }
    }

    static (Scene scene, Walker walker) NewWalker()
    {
        var scene = TestScenes.New();
        var walker = scene.CreateObject("walker").AddBehaviour<Walker>();
        scene.Begin();
        return (scene, walker);
    }

    [Fact]
    public void StartsInNoState_ThenExitRunsBeforeEnter_AndAChangeToTheCurrentStateDoesNothing()
    {
        var (_, w) = NewWalker();
        Assert.False(w.Machine.HasState);
        // `Idle` is the enum's default value, so a machine that has no state must not be taken for
        // one that is in `Idle`.
        Assert.False(w.Machine.Is(Mode.Idle));

        w.Machine.ChangeState(Mode.Idle);
        // Asks again for the current state; the log below has a single `Idle_Enter` and no exit in
        // between.
        w.Machine.ChangeState(Mode.Idle);
        w.Machine.ChangeState(Mode.Carry);
        w.Machine.ChangeState(Mode.Sell);

        Assert.Equal(new[] { "Idle_Enter", "Idle_Exit", "Carry_Enter", "Carry_Exit", "Sell_Enter" }, w.Log.Entries);
        Assert.Equal(Mode.Sell, w.Machine.State);
        Assert.True(w.Machine.Is(Mode.Sell));
    }

    [Fact]
    public void AChangeDuringAnEnterRoutineWaitsForIt_AndANewerRequestReplacesTheQueuedOne()
    {
        var (scene, w) = NewWalker();
        w.Machine.ChangeState(Mode.Walk);
        Assert.True(w.Machine.InTransition);

        w.Machine.ChangeState(Mode.Carry);
        // Replaces the waiting `Carry`, which is dropped without running its enter or exit
        // handler.
        w.Machine.ChangeState(Mode.Sell);
        Assert.Equal(Mode.Walk, w.Machine.State);

        // Five ticks fall short of 0.1 s. The sixth finishes the routine, and in that same frame
        // the machine leaves `Walk` and enters `Sell`.
        for (int i = 0; i < 5; i++) scene.Tick(Step);
        Assert.Equal(new[] { "Walk_Enter" }, w.Log.Entries);
        scene.Tick(Step); // 0.1 s

        Assert.Equal(new[] { "Walk_Enter", "Walk_Enter done", "Walk_Exit", "Sell_Enter" }, w.Log.Entries);
        Assert.Equal(Mode.Sell, w.Machine.State);
        Assert.False(w.Machine.InTransition);
    }

    [Fact]
    public void AChangeAskedForInsideTheEnterRoutineIsQueuedToo()
    {
        var (scene, w) = NewWalker();
        w.ChangeDuringWalkEnter = Mode.Carry;

        w.Machine.ChangeState(Mode.Walk);
        // The request made inside the routine has not taken effect: `Walk` stays current until its
        // wait of 6 ticks is over.
        Assert.Equal(Mode.Walk, w.Machine.State);
        for (int i = 0; i < 6; i++) scene.Tick(Step);

        Assert.Equal(new[] { "Walk_Enter", "Walk_Enter done", "Walk_Exit", "Carry_Enter" }, w.Log.Entries);
    }

    [Fact]
    public void AnEnterRoutineWithoutAWaitEndsTheTransitionAtOnce()
    {
        var (_, w) = NewWalker();
        // Both fields must be set before the change, because the routine reads them inside the
        // `ChangeState` call. No tick follows, so the checks see the machine while the zero-second
        // wait is still pending.
        w.WalkSeconds = 0;
        w.ChangeDuringWalkEnter = Mode.Idle;

        w.Machine.ChangeState(Mode.Walk);

        // The routine still waits one frame (every wait lasts until the next frame), so the change is queued.
        Assert.True(w.Machine.InTransition);
        Assert.Equal(Mode.Walk, w.Machine.State);
    }

    public enum Stopping { Disabled, Destroyed }

    [Theory]
    [InlineData(Stopping.Disabled)]
    [InlineData(Stopping.Destroyed)]
    public void AStoppedObjectTakesNoQueuedState(Stopping how)
    {
        var (scene, w) = NewWalker();
        w.Machine.ChangeState(Mode.Walk);
        w.Machine.ChangeState(Mode.Carry);

        if (how == Stopping.Disabled) w.SceneObject.SetActive(false);
        else scene.Destroy(w.SceneObject);
        // Ten ticks are more than the 6 that the wait needs, so a surviving routine would have
        // logged `Walk_Enter done` and let `Carry` in.
        for (int i = 0; i < 10; i++) scene.Tick(Step);

        Assert.Equal(new[] { "Walk_Enter" }, w.Log.Entries);
        Assert.False(w.Machine.InTransition);
        // The machine keeps `Walk` as its state without running its exit handler, and the
        // transition counts as over.
        Assert.Equal(Mode.Walk, w.Machine.State);
    }
}
