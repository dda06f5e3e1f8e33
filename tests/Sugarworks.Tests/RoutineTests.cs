/*
 * Exercises coroutine-style routines on a scene: enumerators that yield waits, are stepped by
 * scene ticks and are controlled through a handle. Most tests build a begun scene with NewHost,
 * start an enumerator that logs its progress, tick a counted number of frames and compare the log,
 * the handle's IsRunning and the scene's running count. The first group pins down when each kind
 * of wait resumes, what ends a routine and what a handle does after its routine is over. The
 * allocation tests warm up or prepare the scene first, then measure stretches of ticks that must
 * allocate nothing.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class RoutineTests
{
    /// <summary>
    /// One frame at 60 per second; the frame counts in the tests follow from it, so 0.25 s is 15
    /// ticks and 0.1 s is 6.
    /// </summary>
    const float Step = 1 / 60f;

    sealed class Host : Behaviour { }

    static (Scene scene, Host host) NewHost()
    {
        var scene = TestScenes.New();
        var host = scene.CreateObject("host").AddBehaviour<Host>();
        scene.Begin();
        return (scene, host);
    }

    /// <summary>
    /// Logs one entry more than it has waits: step0 before the first wait, then one after each.
    /// With no waits it runs to its end on the first advance, which gives the tests a routine that
    /// is over as soon as it is started.
    /// </summary>
    static IEnumerator<Wait> Steps(EventLog log, params Wait[] waits)
    {
        log.Add("step0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step{i + 1}");
        }
    }

    /// <summary>
    /// The loop has no exit, so cleanup is logged only when the enumerator is disposed while
    /// suspended at its yield. That makes the entry proof that ending the routine from outside
    /// disposed it.
    /// </summary>
    static IEnumerator<Wait> Forever(EventLog log)
    {
        try
        {
            for (int n = 1; ; n++)
            {
                log.Add($"beat{n}");
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            log.Add("cleanup");
        }
    }

    [Fact]
    public void StartingRunsAtOnceUpToTheFirstWait_NextFrameResumesInTheNextFrame()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();

        var routine = host.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(new[] { "step0" }, log.Entries);
        Assert.True(routine.IsRunning);

        scene.Tick(Step);
        Assert.Equal(new[] { "step0", "step1" }, log.Entries);
        // The second tick runs step2 and falls off the end of the enumerator, so the routine is
        // over in that same frame.
        scene.Tick(Step);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, scene.RunningRoutineCount);
    }

    /// <summary>
    /// The frame is the wait times 60, rounded up, and at least 1: 0.02 s is 1.2 frames and resumes
    /// in frame 2, while 0.01 s and 0 s both resume in frame 1, not within the start itself.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.02f, 2)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void WaitSecondsResumesInTheFirstFrameThatReachesTheTime(float seconds, int frame)
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        host.StartRoutine(Steps(log, Wait.Seconds(seconds)));

        // Ticks one frame short of the expected one, so the single entry shows the wait did not
        // end early; for frame 1 the loop does nothing.
        for (int i = 1; i < frame; i++) scene.Tick(Step);
        Assert.Single(log.Entries);
        scene.Tick(Step);
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void WaitSecondsCountsFromTheFrameTheWaitBegan()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        // Moves the clock on before the start, so a wait measured from the scene's beginning would
        // end too soon. Started after frame 10, the waits end in frames 25 and 40, the second
        // counting from the frame in which the first ended.
        for (int i = 0; i < 10; i++) scene.Tick(Step);
        host.StartRoutine(Steps(log, Wait.Seconds(0.25f), Wait.Seconds(0.25f)));

        for (int i = 0; i < 14; i++) scene.Tick(Step);
        Assert.Single(log.Entries);
        scene.Tick(Step);
        Assert.Equal(2, log.Entries.Count);
        for (int i = 0; i < 14; i++) scene.Tick(Step);
        Assert.Equal(2, log.Entries.Count);
        scene.Tick(Step);
        Assert.Equal(3, log.Entries.Count);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending { Disabled, Destroyed, Stopped, ParentDisabled }

    [Theory]
    [InlineData(Ending.Disabled)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.ParentDisabled)]
    public void ARoutineStopsWithItsObjectOrItsHandle_AndCleansUp(Ending ending)
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        // The host hangs under a parent so that the ParentDisabled case can reach it only through
        // the hierarchy.
        var host = scene.CreateObject("host", parent.Transform).AddBehaviour<Host>();
        scene.Begin();
        var log = new EventLog();
        var routine = host.StartRoutine(Forever(log));
        // By now beat1 was logged by the start and beat2 by this tick, the 2 that the final count
        // begins from.
        scene.Tick(Step);

        switch (ending)
        {
            case Ending.Disabled: host.SceneObject.SetActive(false); break;
            case Ending.Destroyed: scene.Destroy(host.SceneObject); break;
            case Ending.Stopped: routine.Stop(); break;
            case Ending.ParentDisabled: parent.SetActive(false); break;
        }
        // A destroyed object's routines still run in the frame of the call, like its other handlers.
        int beatsLeft = ending == Ending.Destroyed ? 1 : 0;
        for (int i = 0; i < 3; i++) scene.Tick(Step);

        Assert.False(routine.IsRunning);
        Assert.Equal(2 + beatsLeft, log.Entries.Count(e => e.StartsWith("beat")));
        // Cleanup must be the last entry, so no beat may follow the disposal, even in the later
        // ticks.
        Assert.Equal("cleanup", log.Entries[^1]);
        Assert.Equal(0, scene.RunningRoutineCount);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsObjectsRoutinesRunning()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        var routine = host.StartRoutine(Forever(log));
        // Routines follow the active state of the object, not the Enabled flag of the behaviour
        // that started them, so beat2 still comes.
        host.Enabled = false;
        scene.Tick(Step);
        Assert.True(routine.IsRunning);
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void StoppingAnEndedRoutineOrStoppingTwiceDoesNothing_AndARoutineMayStopItself()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        // Without waits this ends inside StartRoutine, so the handle returned is already that of
        // an ended routine.
        var ended = host.StartRoutine(Steps(log));
        Assert.False(ended.IsRunning);
        ended.Stop();
        Behaviour.StopRoutine(ended);
        Behaviour.StopRoutine(null);

        Routine self = default;
        IEnumerator<Wait> StopsItself()
        {
            // The wait is needed before the routine uses its own handle: the first step runs
            // inside StartRoutine, before self has been assigned.
            yield return Wait.NextFrame;
            log.Add("before stop");
            // Stopping from inside does not cut the current step short. The code runs on to the
            // next yield, so "after stop" is logged, and the routine is not resumed from there.
            self.Stop();
            log.Add("after stop");
            yield return Wait.NextFrame;
            log.Add("never");
        }
        self = host.StartRoutine(StopsItself());
        // Stopped while still at its first wait, this run logs nothing; only the second run
        // contributes entries.
        self.Stop();
        self.Stop();
        self = host.StartRoutine(StopsItself());
        scene.Tick(Step);
        scene.Tick(Step);

        Assert.Equal(new[] { "step0", "before stop", "after stop" }, log.Entries);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void WaitForResumesOnceTheOtherRoutineHasEndedOrBeenStopped()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        // The awaited routines log elsewhere, leaving only the outer routine's entries to compare.
        var inner = host.StartRoutine(Steps(new EventLog(), Wait.Seconds(0.1f)));
        var forever = host.StartRoutine(Forever(new EventLog()));
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            log.Add($"inner done at frame {scene.Clock.Frame}");
            yield return Wait.For(forever);
            log.Add($"forever stopped at frame {scene.Clock.Frame}");
        }
        host.StartRoutine(Outer());

        for (int i = 0; i < 10; i++) scene.Tick(Step);
        // Stopped between frames 10 and 11, so the waiting routine can notice it only in frame 11.
        forever.Stop();
        scene.Tick(Step);

        // The inner wait ends in frame 6 (0.1 s); the outer routine resumes after it in the same frame.
        Assert.Equal(new[] { "inner done at frame 6", "forever stopped at frame 11" }, log.Entries);
    }

    [Fact]
    public void WaitUntilResumesInTheFirstFrameTheConditionHolds()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        bool open = false;
        host.StartRoutine(Steps(log, Wait.Until(() => open)));
        scene.Tick(Step);
        scene.Tick(Step);
        Assert.Single(log.Entries);
        // The lambda captures the variable itself, so the change is seen when the condition is
        // checked in the next tick.
        open = true;
        scene.Tick(Step);
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var (scene, host) = NewHost();
        host.SceneObject.SetActive(false);
        var log = new EventLog();

        var routine = host.StartRoutine(Forever(log));
        scene.Tick(Step);

        Assert.False(routine.IsRunning);
        // Looks for beats because the first step must not run at all; the start still returns a
        // handle, one that is not running.
        Assert.DoesNotContain(log.Entries, e => e.StartsWith("beat"));
    }

    sealed class Looper : Behaviour
    {
        public float Seconds;
        protected override void OnStart() => StartRoutine(Loop());

        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // Seconds is read again on each pass, and the loop alternates a timed wait with a
                // one-frame wait so both kinds are covered by the measurement.
                yield return Wait.Seconds(Seconds);
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void SteadyRoutinesAllocateNothingPerFrame()
    {
        var scene = TestScenes.New();
        // The waits range from 0 to 0.3 s, so the loopers resume in different frames. The longest
        // takes about 19 frames a pass, and the 300 warm-up ticks take each one round many times
        // before measuring.
        for (int i = 0; i < 50; i++) scene.CreateObject($"looper{i}").AddBehaviour<Looper>().Seconds = 0.05f * (i % 7);
        for (int i = 0; i < 300; i++) scene.Tick(Step);

        // Steady: a routine that allocates shows in every stretch of 600 frames.
        Allocations.AssertSomeStretchQuiet(() => Allocations.Of(() => { for (int i = 0; i < 600; i++) scene.Tick(Step); }), "steady routines");
        // All loopers must still be running, or the quiet stretch could come from routines that
        // had ended.
        Assert.Equal(50, scene.RunningRoutineCount);
    }

    [Fact]
    public void AnEndedRoutinesHandleNeverReachesTheRoutineThatReusesItsState()
    {
        var (scene, host) = NewHost();
        var log = new EventLog();
        var old = host.StartRoutine(Steps(log, Wait.NextFrame));
        scene.Tick(Step);
        scene.Tick(Step);
        Assert.False(old.IsRunning);

        // The next routine takes over the ended one's state; the old handle must not stop it.
        var fresh = host.StartRoutine(Forever(log));
        old.Stop();
        Behaviour.StopRoutine(old);
        IEnumerator<Wait> WaitsForOld()
        {
            yield return Wait.For(old);
            log.Add("old is over");
        }
        // Waiting on an ended handle must finish in the next frame. If the handle were taken for
        // the fresh routine, which never ends by itself, "old is over" would not appear.
        host.StartRoutine(WaitsForOld());
        scene.Tick(Step);
        Assert.True(fresh.IsRunning);
        Assert.False(old.IsRunning);
        Assert.Equal(new[] { "step0", "step1", "beat1", "beat2", "old is over" }, log.Entries);
        fresh.Stop();
        Assert.False(fresh.IsRunning);
    }

    /// <summary>Steps that can be run again once done, so starting it over makes nothing new.</summary>
    sealed class OneBeat : IEnumerator<Wait>
    {
        /// <summary>
        /// Counts the advances since the last reset: the first gives a beat and a wait, the second
        /// ends the enumeration.
        /// </summary>
        int step;
        public int Beats;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext()
        {
            if (step++ > 0) return false;
            Beats++;
            return true;
        }
        public void Reset() => step = 0;
        /// <summary>
        /// Ending or stopping the routine must dispose the enumerator for it to be usable again.
        /// Otherwise its next start would end at once without a beat, and the total checked by the
        /// test would fall short.
        /// </summary>
        public void Dispose() => step = 0;
    }

    [Fact]
    public void StartingAndEndingRoutinesOverAndOverAllocatesNoHandles()
    {
        var (scene, host) = NewHost();
        // Each enumerator comes round again only after 8 frames, by which time its previous
        // routine has been stopped or has ended in the tick.
        var beats = Enumerable.Range(0, 8).Select(_ => new OneBeat()).ToArray();
        void Churn(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Some end by themselves, some are stopped before they are done.
                var r = host.StartRoutine(beats[f % beats.Length]);
                if (f % 3 == 0) r.Stop();
                scene.Tick(Step);
            }
        }
        Churn(100);
        int churned = 100;
        Allocations.AssertSomeStretchQuiet(() =>
        {
            // Counted in the delegate because the number of stretches run is decided by the
            // helper. Each frame makes one start and each start one beat, so the beats must add up
            // to the frames.
            churned += 600;
            return Allocations.Of(() => Churn(600));
        }, "routines started and ended");
        Assert.Equal(churned, beats.Sum(b => b.Beats));
    }

    /// <summary>Waits a frame at a time until told to end; made before it is measured.</summary>
    sealed class Beats : IEnumerator<Wait>
    {
        public readonly List<string> ended;
        readonly string name;
        public Beats(string name, List<string> ended) { this.name = name; this.ended = ended; }
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// Does not end by itself, so a name in the list means the routine was stopped from
        /// outside.
        /// </summary>
        public bool MoveNext() => true;
        public void Reset() { }
        public void Dispose() => ended.Add(name);
    }

    /// <summary>
    /// With routine states made ahead, an object's first routines in play allocate nothing; they are
    /// stopped latest first when the object goes, and one stopped on its own leaves the others running.
    /// </summary>
    [Fact]
    public void FirstRoutinesOfAnObjectAllocateNothing_AndStopLatestFirst()
    {
        // Declared outside the stretches so the checks below can go on with the scene, figure and
        // routines of the last one.
        Scene scene = null!;
        SceneObject figure = null!;
        List<string> ended = null!;
        var routines = new Routine[3];
        // A scene of its own for each stretch; the quietest of several, so a runtime one-off under load does not count.
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            (scene, _) = NewHost();
            Assert.Equal(3, scene.PrepareRoutines(3));
            figure = scene.CreateObject("figure");
            figure.AddBehaviour<Host>();
            // Room for 8 names, so adding the three does not grow the list; here and in the next
            // test the enumerators are also made before measuring.
            ended = new List<string>(8);
            var beats = new[] { new Beats("a", ended), new Beats("b", ended), new Beats("c", ended) };
            scene.Tick(Step);
            return Allocations.Of(() =>
            {
                for (int i = 0; i < beats.Length; i++) routines[i] = scene.StartRoutine(figure, beats[i]);
                scene.Tick(Step);
            });
        });
        Assert.True(stretches.Min() == 0, $"bytes in each stretch: {string.Join(", ", stretches)}");

        routines[1].Stop();
        Assert.Equal((true, false, true), (routines[0].IsRunning, routines[1].IsRunning, routines[2].IsRunning));
        figure.SetActive(false);
        // b was stopped alone and comes first; deactivating the figure then stops the remaining
        // two from the latest start back, c before a.
        Assert.Equal(new[] { "b", "c", "a" }, ended);
        Assert.False(routines[0].IsRunning || routines[2].IsRunning);
    }

    /// <summary>Routines started before the spares were made (those of the load) end among them without growing the free stack.</summary>
    [Fact]
    public void RoutinesStartedBeforeTheSparesWereMade_EndWithoutAllocating()
    {
        // A scene of its own for each stretch; the quietest of several, so a runtime one-off under load does not count.
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            var (scene, _) = NewHost();
            var figure = scene.CreateObject("figure");
            figure.AddBehaviour<Host>();
            var ended = new List<string>(8);
            var beats = new[] { new Beats("a", ended), new Beats("b", ended), new Beats("c", ended) };
            scene.Tick(Step);
            foreach (var b in beats) scene.StartRoutine(figure, b);
            // Must come after the starts: the three running routines then hold states that were
            // not among these spares, and ending them returns those states beside the spares.
            scene.PrepareRoutines(8);
            long bytes = Allocations.Of(() =>
            {
                figure.SetActive(false);
                scene.Tick(Step);
            });
            // Confirms that the measured stretch really ended all three routines.
            Assert.Equal(3, ended.Count);
            return bytes;
        });
        Assert.True(stretches.Min() == 0, $"bytes in each stretch: {string.Join(", ", stretches)}");
    }
}
