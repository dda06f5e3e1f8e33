/*
 * Checks the tweens of a scene by stepping its clock by hand, a sixtieth of a second at a time, so
 * that poses, completions and frame numbers can be compared with worked values. NewScene gives a
 * begun scene with one object, a test starts tweens through scene.Tweens, and Run ticks the scene
 * for a span of time. Besides motion, the tests cover cancelling, destroying, handles kept too
 * long and routines that wait for a tween. The allocation tests measure bytes over whole stretches
 * and warm up or prepare tween states beforehand, so the order of setup and measurement matters
 * there.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class TweenTests
{
    const float Frame = 1f / 60f;

    static (Scene scene, SceneObject obj) NewScene()
    {
        var scene = TestScenes.New();
        var obj = scene.CreateObject("moving");
        scene.Begin();
        return (scene, obj);
    }

    /// <summary>
    /// Turns seconds into whole frames by rounding to the nearest, since the float quotient can
    /// fall a hair below a whole number and truncation would then lose a frame. Half a second gives
    /// 30 ticks.
    /// </summary>
    static void Run(Scene scene, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) scene.Tick(Frame);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The duration counts for one direction, so this one-second tween takes two seconds in all: 5
    /// and 10 on the way out, 5 and 0 on the way back. Completion is expected only at the end of
    /// the return leg, not at the turning point.
    /// </summary>
    [Fact]
    public void PingPongOnceGoesThereAndBackThenCompletes()
    {
        var (scene, obj) = NewScene();
        int completions = 0;
        var tw = scene.Tweens.MoveLocalAxis(obj.Transform, Axis.Y, 10f, 1f).PingPongOnce().OnComplete(() => completions++);

        Run(scene, 0.5f);
        Assert.Equal(5f, obj.Transform.LocalPosition.Y, 3);
        Run(scene, 0.5f);
        Assert.Equal(10f, obj.Transform.LocalPosition.Y, 3);
        Run(scene, 0.5f);
        Assert.Equal(5f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, completions);
        Run(scene, 0.5f);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y, 5);
        Assert.Equal(1, completions);
        Assert.False(tw.IsRunning);

        // Moves the object by hand after the end. A finished tween that still wrote its value
        // would pull it back from 3.
        obj.Transform.LocalPosition = new Vector3(0, 3, 0);
        Run(scene, 1f);
        Assert.Equal(3f, obj.Transform.LocalPosition.Y);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PingPongForeverKeepsSwingingBetweenItsStartAndTargetAndNeverCompletes()
    {
        var (scene, obj) = NewScene();
        obj.Transform.LocalScale = Vector3.One;
        bool completed = false;
        var tw = scene.Tweens.Scale(obj.Transform, new Vector3(1f, 1.5f, 1f), 0.5f).PingPongForever().OnComplete(() => completed = true);

        float low = float.MaxValue, high = float.MinValue;
        // 1200 ticks are 20 s. With half a second each way a round trip lasts one second, so both
        // extremes are visited many times before they are checked.
        for (int i = 0; i < 60 * 20; i++)
        {
            scene.Tick(Frame);
            low = MathF.Min(low, obj.Transform.LocalScale.Y);
            high = MathF.Max(high, obj.Transform.LocalScale.Y);
        }
        Assert.False(completed);
        Assert.True(tw.IsRunning);
        Assert.Equal(1f, low, 3);
        Assert.Equal(1.5f, high, 3);
        // 20 s is twenty round trips: back at the start; a quarter second later, half way out.
        Assert.Equal(1f, obj.Transform.LocalScale.Y, 3);
        Run(scene, 0.25f);
        Assert.Equal(1.25f, obj.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// The position is the start point blended with the target's position of the moment, so a
    /// target that jumps changes the path at once and the flight still lands on time.
    /// </summary>
    [Fact]
    public void FollowingFlightTracksAMovingTargetAndLandsOnIt()
    {
        var (scene, obj) = NewScene();
        var target = scene.CreateObject("target", new Vector3(10, 0, 0));
        bool landed = false;
        scene.Tweens.MoveFollowing(obj.Transform, target.Transform, 1f).OnComplete(() => landed = true);

        Run(scene, 0.5f);
        AssertNear(new Vector3(5, 0, 0), obj.Transform.Position);
        // The flight started at the origin, so the expected point is just the new target times the
        // elapsed share: after 31 of 60 frames Z is about 10.33 and X has dropped from 5 back to
        // 0.
        target.Transform.Position = new Vector3(0, 0, 20);
        scene.Tick(Frame);
        // Half way (a frame more) towards where the target is now, not where it was.
        AssertNear(new Vector3(0, 0, 20) * (31f / 60f), obj.Transform.Position, 1e-2f);
        target.Transform.Position = new Vector3(-4, 2, 8);
        Run(scene, 0.5f);
        Assert.True(landed);
        AssertNear(new Vector3(-4, 2, 8), obj.Transform.Position);
    }

    /// <summary>
    /// The object owns three tweens of different kinds, one of them a plain value tween tied to it
    /// only by its owner argument. The other object's tween shows that cancelling is limited to one
    /// owner.
    /// </summary>
    [Fact]
    public void CancelAllStopsEveryTweenOfTheObjectWhereItIsWithoutCompleting()
    {
        var (scene, obj) = NewScene();
        var other = scene.CreateObject("other");
        int completions = 0, otherCompletions = 0;
        scene.Tweens.MoveLocal(obj.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        scene.Tweens.Scale(obj.Transform, new Vector3(3, 3, 3), 1f).OnComplete(() => completions++);
        scene.Tweens.Value(obj, 0f, 1f, 1f, _ => { }).OnComplete(() => completions++);
        scene.Tweens.MoveLocal(other.Transform, new Vector3(0, 5, 0), 1f).OnComplete(() => otherCompletions++);

        Run(scene, 0.5f);
        scene.Tweens.CancelAll(obj);
        var stoppedAt = obj.Transform.LocalPosition;
        var stoppedScale = obj.Transform.LocalScale;
        Assert.Equal(5f, stoppedAt.X, 3);
        // The scale starts at 1 and aims for 3, so half way is 2.
        Assert.Equal(2f, stoppedScale.X, 3);

        Run(scene, 1f);
        Assert.Equal(stoppedAt, obj.Transform.LocalPosition);
        Assert.Equal(stoppedScale, obj.Transform.LocalScale);
        Assert.Equal(0, completions);
        Assert.Equal(1, otherCompletions);
        Assert.Equal(5f, other.Transform.LocalPosition.Y, 5);
        // The cancelled tweens are gone and the other object's tween has ended by now, so nothing
        // may be left running.
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    /// <summary>A flight that takes its object away destroys it in its last frame, after its completion; a cancelled one leaves it.</summary>
    [Fact]
    public void DestroyAtEnd_TakesTheObjectAwayAfterTheCompletion_UnlessCancelled()
    {
        var (scene, obj) = NewScene();
        var kept = scene.CreateObject("kept");
        // Starts as true, so the check further down also fails if the completion is never called.
        bool destroyedBeforeCompletion = true;
        scene.Tweens.MoveLocal(obj.Transform, new Vector3(0, 3, 0), 0.5f)
            .OnComplete(() => destroyedBeforeCompletion = obj.IsDestroyPending || obj.IsDestroyed)
            .DestroyAtEnd();
        scene.Tweens.MoveLocal(kept.Transform, new Vector3(0, 3, 0), 0.5f).DestroyAtEnd();

        Run(scene, 0.25f);
        scene.Tweens.CancelAll(kept);
        // Runs 14 frames after the first 15 and so stops one frame before the end of the 30-frame
        // flight, where the object must still be untouched. The next single frame has to land,
        // complete and destroy.
        Run(scene, 0.25f - Frame);
        Assert.False(obj.IsDestroyed || obj.IsDestroyPending);
        Run(scene, Frame);
        Assert.True(obj.IsDestroyed);
        Assert.False(destroyedBeforeCompletion);
        Assert.Equal(new Vector3(0, 3, 0), obj.Transform.LocalPosition);
        Run(scene, 1f);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void BezierPathRunsInTheParentsLocalSpaceFromTheCurrentPointToTheEnd()
    {
        var (scene, _) = NewScene();
        // The holder is moved, turned and scaled, so a path worked out in world space would miss
        // the expected local points.
        var holder = scene.CreateObject("holder", new Vector3(5, 1, -2));
        holder.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var item = scene.CreateObject("item", holder.Transform);
        var p0 = new Vector3(1, 0, 0);
        var p1 = p0 + new Vector3(0, 4, 0);
        var p2 = new Vector3(0, 6.3f, 0);
        var p3 = new Vector3(0, 0.3f, 0);
        item.Transform.LocalPosition = p0;
        bool done = false;
        scene.Tweens.LocalBezier(item.Transform, p1, p2, p3, 0.6f).OnComplete(() => done = true);

        Run(scene, 0.3f);
        // Half way along a cubic Bezier curve the four points weigh 1, 3, 3 and 1 eighths. Here
        // that gives X = (1 + 3) / 8 = 0.5 and Y = (12 + 18.9 + 0.3) / 8 = 3.9.
        AssertNear((p0 + 3f * p1 + 3f * p2 + p3) / 8f, item.Transform.LocalPosition);
        Run(scene, 0.3f);
        Assert.True(done);
        AssertNear(p3, item.Transform.LocalPosition);
        AssertNear(holder.Transform.TransformPoint(p3), item.Transform.Position);
    }

    /// <summary>
    /// A turn of 270° ends in the same pose as one of -90°, so the final rotation alone cannot tell
    /// whether the long way was taken. The test therefore adds up the small turns of all 60 frames,
    /// about 4.5° each.
    /// </summary>
    [Theory]
    [InlineData(270f)]
    [InlineData(-270f)]
    public void RotateByTurnsTheWholeAngleAboutTheWorldVerticalThroughThePivot(float degrees)
    {
        var (scene, _) = NewScene();
        var truck = scene.CreateObject("truck", new Vector3(3, 0, 0));
        truck.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        var door = scene.CreateObject("door", truck.Transform);
        door.Transform.LocalPosition = new Vector3(1, 0, 2);
        // The door turns about its own position, so this point must stay put in every frame
        // although the parent is moved and rotated.
        var pivot = door.Transform.Position;
        var startForward = door.Transform.Forward;
        var before = door.Transform.Rotation;

        scene.Tweens.RotateBy(door.Transform, Vector3.UnitY, degrees, 1f);
        float previous = 0f, turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            scene.Tick(Frame);
            // Signed angle about +Y from the starting forward, unwrapped frame by frame.
            var f = door.Transform.Forward;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(startForward, f), Vector3.UnitY), Vector3.Dot(startForward, f)) * Rotations.RadToDeg;
            float step = angle - previous;
            // The angle from Atan2 jumps at ±180°. Going from 180 to 184.5 reads as -175.5, a step
            // of -355.5, and adding 360 restores the true 4.5.
            if (step > 180f) step -= 360f;
            if (step < -180f) step += 360f;
            turned += step;
            previous = angle;
            Assert.True(MathF.Sign(step) == MathF.Sign(degrees) || MathF.Abs(step) < 1e-3f, $"turned back by {step}° at frame {i}");
            AssertNear(pivot, door.Transform.Position);
        }
        Assert.Equal(degrees, turned, 1);
        // The turn is multiplied on the left because its axis is the world's vertical, not the
        // door's own.
        var expected = Rotations.AngleAxis(degrees, Vector3.UnitY) * before;
        Assert.True(Rotations.Angle(expected, door.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void DelayWaitsInGameTimeAndTakesTheStartPoseWhenItIsOver()
    {
        var (scene, obj) = NewScene();
        scene.Tweens.MoveLocalAxis(obj.Transform, Axis.X, 10f, 1f).SetDelay(0.5f);
        // Only half of the delay has passed, so the object must not have moved yet.
        Run(scene, 0.25f);
        Assert.Equal(0f, obj.Transform.LocalPosition.X);

        obj.Transform.LocalPosition = new Vector3(2, 0, 0); // moved by something else while waiting
        Run(scene, 0.25f + 0.5f);
        Assert.Equal(6f, obj.Transform.LocalPosition.X, 3); // half way from 2 to 10

        scene.Clock.TimeScale = 0.5f; // the remaining half second now takes a full second
        Run(scene, 0.5f);
        // Half a second of ticks is now a quarter second of game time, so the tween goes from 50
        // to 75 percent: 2 + 8 × 0.75 = 8.
        Assert.Equal(8f, obj.Transform.LocalPosition.X, 3);
        Run(scene, 0.5f);
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 5);
    }

    /// <summary>
    /// Starts a tween and a wait of equal length side by side and expects both to finish in the
    /// same frame, whether they begin at the routine's first step or after it has already waited
    /// for a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TweenEndsInTheFrameWhereARoutineWaitingTheSameTimeResumes(bool startInsideAFrame)
    {
        var (scene, obj) = NewScene();
        // The two start values differ, so the comparison fails if neither the completion nor the
        // routine gets to run.
        long completedFrame = -1, resumedFrame = -2;
        IEnumerator<Wait> Steps()
        {
            if (startInsideAFrame) yield return Wait.NextFrame;
            scene.Tweens.MoveLocalAxis(obj.Transform, Axis.Z, 4f, 0.2f).OnComplete(() => completedFrame = scene.Clock.Frame);
            yield return Wait.Seconds(0.2f);
            resumedFrame = scene.Clock.Frame;
        }
        scene.StartRoutine(obj, Steps());
        Run(scene, 0.5f);
        Assert.Equal(resumedFrame, completedFrame);
        Assert.Equal(4f, obj.Transform.LocalPosition.Z);
    }

    [Fact]
    public void DestroyedObjectStopsItsTweensSilently()
    {
        var (scene, obj) = NewScene();
        bool completed = false;
        int updates = 0;
        scene.Tweens.MoveLocal(obj.Transform, new Vector3(0, 0, 9), 1f).OnComplete(() => completed = true);
        scene.Tweens.Value(obj, 0f, 1f, 1f, _ => updates++);
        Run(scene, 0.25f);
        scene.Destroy(obj);
        scene.Tick(Frame);
        // Counted after the tick that follows Destroy, so an update still made in that tick is
        // allowed, but none later.
        int updatesAtDestroy = updates;
        Run(scene, 1f);
        Assert.False(completed);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(0, scene.Tweens.RunningCount);
    }

    /// <summary>
    /// Changes the set of tweens from inside its own update in three ways: a completion starts a
    /// new tween, a completion cancels another object's tween, and an update callback cancels the
    /// tween that is calling it.
    /// </summary>
    [Fact]
    public void CallbacksMayStartAndCancelTweensDuringTheUpdate()
    {
        var (scene, obj) = NewScene();
        var other = scene.CreateObject("other");
        var log = new List<string>();

        // A chain: each leg starts the next from its completion.
        scene.Tweens.MoveLocalAxis(obj.Transform, Axis.X, 1f, 0.25f).OnComplete(() =>
        {
            log.Add("first");
            scene.Tweens.CancelAll(other); // a tween later in the list, mid-update
            scene.Tweens.MoveLocalAxis(obj.Transform, Axis.X, 3f, 0.25f).OnComplete(() => log.Add("second"));
        });
        scene.Tweens.MoveLocalAxis(other.Transform, Axis.X, 5f, 1f).OnComplete(() => log.Add("other"));

        // An update callback that cancels its own tween on the frame it would end: no completion.
        Tween self = default;
        // The variable is declared beforehand so that the callback can capture it and find the
        // handle there once the tween runs. The value reaches 1 only in the last frame, so the
        // cancellation falls just ahead of the completion.
        self = scene.Tweens.Value(obj, 0f, 1f, 0.1f, v => { if (v >= 1f) self.Cancel(); }).OnComplete(() => log.Add("self"));

        Run(scene, 0.25f);
        Assert.Equal(new[] { "first" }, log);
        Assert.Equal(1f, obj.Transform.LocalPosition.X, 4);
        float otherStopped = other.Transform.LocalPosition.X;
        // The second leg needs 15 frames and gets 18, which leaves room for its start during an
        // update.
        Run(scene, 0.3f);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(3f, obj.Transform.LocalPosition.X, 4);
        Run(scene, 1f);
        // Compared exactly, because the cancelled tween must not have moved the object by even one
        // frame since.
        Assert.Equal(otherStopped, other.Transform.LocalPosition.X);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void LocalRotationTurnsTheShortWayToItsTarget()
    {
        var (scene, _) = NewScene();
        var parent = scene.CreateObject("hands");
        parent.Transform.LocalRotation = Rotations.Euler(0, 45, 0);
        var item = scene.CreateObject("item", parent.Transform);
        var target = Rotations.Euler(90, 0, 0);
        scene.Tweens.RotateLocal(item.Transform, target, 0.6f).SetEase(Ease.InOutSine);
        Run(scene, 0.3f);
        // The sine ease passes through one half at half time, so 45 of the 90 degrees are done.
        // The parent's own 45° turn plays no part, since both rotations are local.
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, item.Transform.LocalRotation), 1);
        Run(scene, 0.3f);
        Assert.True(Rotations.Angle(target, item.Transform.LocalRotation) < 0.05f);
    }

    /// <summary>Prepared tween states serve the first tweens of a scene, so even those make nothing.</summary>
    [Fact]
    public void PreparedStatesServeTheFirstTweens_WithoutAllocating()
    {
        // A scene of its own each time, so every measured tween is among its scene's first.
        Allocations.AssertSomeStretchQuiet(() =>
        {
            var (scene, _) = NewScene();
            var movers = Enumerable.Range(0, 40).Select(i => scene.CreateObject("m" + i).Transform).ToArray();
            // Prepare returns how many states it made: 40 for an empty scene, then 0 because 40
            // are already spare, then 5 because ten are missing for 50 but the call may add only
            // five.
            Assert.Equal((40, 0, 5), (scene.Tweens.Prepare(40), scene.Tweens.Prepare(40), scene.Tweens.Prepare(50, most: 5)));
            // Only starting the tweens is measured. The scene, the objects and the prepared states
            // are made before, and the landing is checked outside the measurement.
            long bytes = Allocations.Of(() =>
            {
                foreach (var t in movers) scene.Tweens.Move(t, new Vector3(1, 2, 3), 0.5f).SetEase(Ease.OutCubic);
            });
            Assert.Equal(40, scene.Tweens.RunningCount);
            Run(scene, 1f);
            Assert.All(movers, t => Assert.Equal(new Vector3(1, 2, 3), t.Position));
            return bytes;
        }, "the first tweens of a scene");
    }

    /// <summary>States made before the spares (tweens of the load) park among them when they end without growing the free stack.</summary>
    [Fact]
    public void TweensStartedBeforeTheSparesWereMade_EndWithoutAllocating()
    {
        // A scene of its own for each stretch; the quietest of several, so a runtime one-off under load does not count.
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            var (scene, obj) = NewScene();
            Run(scene, 0.1f);
            // These three are started before Prepare, so their states are extra to the eight
            // spares and have to find room among them on ending.
            for (int i = 0; i < 3; i++) scene.Tweens.MoveLocalAxis(obj.Transform, Axis.X, i, 0.2f);
            scene.Tweens.Prepare(8);
            // Half a second outlasts the 0.2 s tweens, so the frame in which they end falls inside
            // the measured span.
            long bytes = Allocations.Of(() => Run(scene, 0.5f));
            Assert.Equal(0, scene.Tweens.RunningCount);
            return bytes;
        });
        Assert.True(stretches.Min() == 0, $"bytes in each stretch: {string.Join(", ", stretches)}");
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var (scene, _) = NewScene();
        float sink = 0f;
        for (int i = 0; i < 100; i++)
        {
            var o = scene.CreateObject("o" + i);
            scene.Tweens.Move(o.Transform, new Vector3(i, 1, 0), 0.5f).SetEase(Ease.InOutBounce).PingPongForever();
            scene.Tweens.Value(o, 0f, 1f, 0.7f, v => sink += v).PingPongForever();
        }
        // Lets the first frames pass before measuring, so one-time costs of starting are not
        // counted.
        Run(scene, 1f);
        // A steady frame allocates nothing, so some two-second stretch of several shows zero.
        var stretches = Allocations.Stretches(Allocations.Tries, () => Allocations.Of(() => Run(scene, 2f)));
        Assert.Contains(0L, stretches);
        // Shows that the value callbacks really ran, since a scene that did nothing would allocate
        // nothing either.
        Assert.True(sink > 0f);
    }

    [Fact]
    public void AHandleKeptAfterItsEndNeverReachesTheTweenThatReusesItsState()
    {
        var (scene, obj) = NewScene();
        var other = scene.CreateObject("other");
        var old = scene.Tweens.MoveLocalAxis(obj.Transform, Axis.X, 1f, 0.1f);
        // Outlasts the 0.1 s tween, so its state is free for the next one to take.
        Run(scene, 0.2f);
        Assert.False(old.IsRunning);

        // The next tween takes over the finished one's state; the old handle must not steer it.
        bool landed = false;
        var fresh = scene.Tweens.Move(other.Transform, new Vector3(0f, 0f, 4f), 0.5f).OnComplete(() => landed = true);
        // Each of these calls must do nothing on an old handle. If one reached the new tween, its
        // easing, delay or end would change, and the throwing callback would replace or join the
        // expected completion.
        old.SetEase(Ease.InOutBounce).SetDelay(3f).PingPongForever().OnComplete(() => throw new InvalidOperationException("stale"));
        old.Cancel();
        Assert.False(old.IsRunning);
        Assert.True(fresh.IsRunning);
        Run(scene, 0.25f);
        // Still linear, no delay: half-way there.
        AssertNear(new Vector3(0f, 0f, 2f), other.Transform.LocalPosition);
        // The flight has had 0.55 s by now, enough for its half second but not if the stale delay
        // of 3 s had been applied.
        Run(scene, 0.3f);
        Assert.True(landed);
        Assert.False(fresh.IsRunning);
        AssertNear(new Vector3(0f, 0f, 4f), other.Transform.LocalPosition);
    }

    /// <summary>
    /// Owns the waiting routines and keeps their log, so a test can check both the order and the
    /// frames in which they went on.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Logs the name and the frame number right after the wait, which makes the exact frame of
    /// resumption visible.
    /// </summary>
    static IEnumerator<Wait> WaitFor(Scene scene, Waiter w, string name, Tween tween)
    {
        yield return Wait.For(tween);
        w.Log.Add($"{name}@{scene.Clock.Frame}");
    }

    [Fact]
    public void ARoutineWaitingForATweenResumesInTheFrameItCompletes_OrAfterItIsCancelled()
    {
        var (scene, obj) = NewScene();
        var w = obj.AddBehaviour<Waiter>();
        long completedFrame = -1;
        var completing = scene.Tweens.MoveLocalAxis(obj.Transform, Axis.Y, 2f, 0.5f).OnComplete(() => completedFrame = scene.Clock.Frame);
        var cancelled = scene.Tweens.Scale(obj.Transform, new Vector3(3f), 10f);
        // A duration of zero makes a tween that is over after the frames run below, before any
        // routine waits for it.
        var ended = scene.Tweens.Value(obj, 0f, 1f, 0f, _ => { });
        Run(scene, 2 * Frame);
        Assert.False(ended.IsRunning);

        long startFrame = scene.Clock.Frame;
        w.StartRoutine(WaitFor(scene, w, "completing", completing));
        // A second wait on the same tween, to show that completion releases both waiters, in the
        // order they began.
        w.StartRoutine(WaitFor(scene, w, "also", completing));
        w.StartRoutine(WaitFor(scene, w, "cancelled", cancelled));
        w.StartRoutine(WaitFor(scene, w, "ended", ended));
        Run(scene, 0.1f);
        // A wait on a tween that is already over still lasts until the next frame.
        Assert.Equal(new[] { $"ended@{startFrame + 1}" }, w.Log);

        // Cancelled between two frames, so the waiter can go on in the following frame at the
        // earliest, although no completion is called.
        cancelled.Cancel();
        long cancelFrame = scene.Clock.Frame;
        Run(scene, Frame);
        Assert.Contains($"cancelled@{cancelFrame + 1}", w.Log);

        Run(scene, 0.5f);
        Assert.True(completedFrame > 0);
        // Both waiters of the completing tween go on in the frame of its completion, after it.
        Assert.Equal(new[] { $"ended@{startFrame + 1}", $"cancelled@{cancelFrame + 1}", $"completing@{completedFrame}", $"also@{completedFrame}" }, w.Log);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ADeadlineWaitResumesAtItsGameTimeWhateverCameBefore()
    {
        var (scene, obj) = NewScene();
        var w = obj.AddBehaviour<Waiter>();
        IEnumerator<Wait> Steps()
        {
            // Taken before the first wait, so the quarter second spent there does not push the
            // deadline back as a further relative wait would.
            double deadline = scene.Clock.Time + 1.0;
            yield return Wait.Seconds(0.25f);
            w.Log.Add("quarter");
            yield return Wait.UntilTime(deadline);
            w.Log.Add($"deadline@{scene.Clock.Time:F3}");
            yield return Wait.UntilTime(0);
            w.Log.Add("past");
        }
        w.StartRoutine(Steps());
        Run(scene, 0.5f);
        Assert.Equal(new[] { "quarter" }, w.Log);
        // Stops just short of the full second, so the routine must still be waiting. The two
        // frames after that reach the deadline and then end the wait for a time already past.
        Run(scene, 0.5f - Frame / 2);
        Assert.Equal(new[] { "quarter" }, w.Log);
        Run(scene, 2 * Frame);
        // A deadline already past waits one frame, like every wait.
        Assert.Equal(new[] { "quarter", "deadline@1.000", "past" }, w.Log);
    }

    [Fact]
    public void TweensStartedAndFinishedOverAndOverAllocateNothingOnceWarm()
    {
        var (scene, _) = NewScene();
        var flyers = new List<SceneObject>();
        // One flight starts each frame; each flyer is sent off again half a second later, some still in the air.
        for (int i = 0; i < 30; i++) flyers.Add(scene.CreateObject("flyer" + i));
        int landed;
        var counter = new List<int>();
        void Launch(int i)
        {
            var t = flyers[i].Transform;
            // Each flyer is launched again after 30 frames, while flights last from 0.3 s to 0.59
            // s by index. Those above index 20 are still in the air then, so both finished and
            // cancelled tweens hand back their states.
            scene.Tweens.CancelAll(t.SceneObject);
            // The list is passed as an argument to a static callback, because a lambda capturing
            // it could allocate on each launch and spoil the measurement.
            scene.Tweens.Move(t, new Vector3(i, 1f, 0f), 0.3f + 0.01f * i).SetEase(Ease.OutCubic)
                .OnComplete(static list => list.Add(1), counter);
            scene.Tweens.ScaleAxis(t, Axis.Z, 2f, 0.1f).PingPongOnce();
        }
        // Two launches of each flyer warm things up before anything is measured.
        for (int round = 0; round < 60; round++)
        {
            Launch(round % flyers.Count);
            scene.Tick(Frame);
        }
        // Room is made ahead of time, so the list does not grow while bytes are counted.
        counter.Capacity = 10_000;
        landed = counter.Count;
        Allocations.AssertSomeStretchQuiet(() => Allocations.Of(() =>
        {
            for (int round = 0; round < 600; round++)
            {
                Launch(round % flyers.Count);
                scene.Tick(Frame);
            }
        }), "tweens started and finished");
        // Guards against a quiet result that only means no flight ever landed.
        Assert.True(counter.Count > landed, "the flights land and call their completion");
    }
}
