using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class RoutineStepsTests
{
    const float Step = 1 / 60f;

    /// <summary>A behaviour with a pooled routine: stage 0 logs and waits a frame, stage 1 logs, may restart itself or stop, and ends.</summary>
    sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public readonly RoutinePool<Beat, Host> beats = new();
        public readonly List<object> made = new();
        public bool restartInLastStage, stopInLastStage, throwInLastStage;
        public Routine last;

        public Routine StartBeat()
        {
            var steps = beats.Take(this);
            if (!made.Contains(steps)) made.Add(steps);
            return last = StartRoutine(steps);
        }

        public sealed class Beat : RoutineSteps<Host>
        {
            protected override bool Run(int stage)
            {
                var host = Owner;
                host.log.Add($"stage{stage}");
                if (stage == 0) return WaitThen(Wait.NextFrame, 1);
                if (host.stopInLastStage) host.last.Stop();
                if (host.restartInLastStage)
                {
                    host.restartInLastStage = false;
                    host.StartBeat();
                }
                if (host.throwInLastStage) throw new InvalidOperationException("beat failed");
                return false;
            }
        }
    }

    static (Scene scene, Host host) NewHost()
    {
        var scene = TestScenes.New();
        var host = scene.CreateObject("host").AddBehaviour<Host>();
        scene.Begin();
        return (scene, host);
    }

    /// <summary>A cycle that starts its successor from its own last stage: two made ahead serve it with nothing made, and a copy's pool makes as many.</summary>
    [Fact]
    public void APoolMadeWithTwo_ServesACycleThatStartsItsSuccessor_AndACopysPoolHasTwo()
    {
        var scene = TestScenes.New();
        var template = new SceneObject("cycling");
        template.AddBehaviour<Cycler>();
        scene.Begin();
        scene.PrepareRoutines(8);
        // A copy of its own for each stretch; the quietest of several, so a runtime one-off under load does not count.
        var stretches = Allocations.Stretches(Allocations.Tries, () =>
        {
            var cycler = scene.Instantiate(template).GetBehaviour<Cycler>()!;
            Assert.Equal(2, cycler.cycles.Resting);
            scene.Tick(Step);
            cycler.StartRoutine(cycler.cycles.Take(cycler));
            long bytes = Allocations.Of(() => { for (int i = 0; i < 10; i++) scene.Tick(Step); });
            Assert.Equal((10, 1), (cycler.rounds, cycler.cycles.Resting));
            cycler.SceneObject.SetActive(false);
            return bytes;
        });
        Assert.Equal(2, template.GetBehaviour<Cycler>()!.cycles.Resting);
        Assert.True(stretches.Min() == 0, $"bytes in each stretch: {string.Join(", ", stretches)}");
    }

    sealed class Cycler : Behaviour
    {
        public readonly RoutinePool<Round, Cycler> cycles = new(madeAhead: 2);
        public int rounds;

        public sealed class Round : RoutineSteps<Cycler>
        {
            protected override bool Run(int stage)
            {
                if (stage == 0) return WaitThen(Wait.NextFrame, 1);
                var cycler = Owner;
                cycler.rounds++;
                cycler.StartRoutine(cycler.cycles.Take(cycler));
                return false;
            }
        }
    }

    [Fact]
    public void AnEndedRoutineIsTakenAgain_AndOverlappingStartsGetTheirOwn()
    {
        var (scene, host) = NewHost();
        var first = host.StartBeat();
        scene.Tick(Step);
        Assert.False(first.IsRunning);
        Assert.Equal(1, host.beats.Resting);

        // One after another: the same object serves every start.
        for (int i = 0; i < 3; i++)
        {
            host.StartBeat();
            scene.Tick(Step);
        }
        Assert.Single(host.made);
        Assert.Equal(new[] { "stage0", "stage1", "stage0", "stage1", "stage0", "stage1", "stage0", "stage1" }, host.log);

        // Side by side, each start runs its own stages.
        host.log.Clear();
        var a = host.StartBeat();
        var b = host.StartBeat();
        Assert.Equal(2, host.made.Count);
        scene.Tick(Step);
        Assert.Equal(new[] { "stage0", "stage0", "stage1", "stage1" }, host.log);
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Equal(2, host.beats.Resting);
    }

    /// <summary>
    /// Ending in its own last stage (stopped, restarting itself, or failing) the routine goes back
    /// to its pool only once that stage is over, so a restart from inside it runs on another
    /// object, and an old handle never reaches the next start.
    /// </summary>
    [Theory]
    [InlineData("restart")]
    [InlineData("stop and restart")]
    [InlineData("stop")]
    [InlineData("throw")]
    public void EndingInsideItsOwnStage_ReturnsItOnlyAfterTheStage(string how)
    {
        var (scene, host) = NewHost();
        var first = host.StartBeat();
        bool restarts = how.EndsWith("restart", StringComparison.Ordinal);
        host.restartInLastStage = restarts;
        host.stopInLastStage = how.StartsWith("stop", StringComparison.Ordinal);
        host.throwInLastStage = how == "throw";
        if (how == "throw") Assert.Throws<InvalidOperationException>(() => scene.Tick(Step));
        else scene.Tick(Step);
        Assert.False(first.IsRunning);

        if (restarts)
        {
            Assert.Equal(2, host.made.Count);
            Assert.True(host.last.IsRunning);
            Assert.Equal(1, host.beats.Resting);
            scene.Tick(Step);
            Assert.Equal(new[] { "stage0", "stage1", "stage0", "stage1" }, host.log);
        }
        else
        {
            Assert.Equal(1, host.beats.Resting);
            host.throwInLastStage = host.stopInLastStage = false;
            var again = host.StartBeat();
            Assert.Single(host.made);
            first.Stop();
            Assert.True(again.IsRunning);
            scene.Tick(Step);
            Assert.Equal(new[] { "stage0", "stage1", "stage0", "stage1" }, host.log);
        }
        Assert.Equal(host.made.Count, host.beats.Resting);
    }

    [Fact]
    public void AStartOnAStoppedObjectReturnsTheRoutineAtOnce_AndDisablingEndsARunningOne()
    {
        var (scene, host) = NewHost();
        host.SceneObject.SetActive(false);
        Assert.False(host.StartBeat().IsRunning);
        Assert.Equal(1, host.beats.Resting);
        Assert.Empty(host.log);

        host.SceneObject.SetActive(true);
        var running = host.StartBeat();
        host.SceneObject.SetActive(false);
        Assert.False(running.IsRunning);
        Assert.Equal(1, host.beats.Resting);
        Assert.Single(host.made);
        scene.Tick(Step);
        Assert.Equal(new[] { "stage0" }, host.log);
    }

    /// <summary>A figure that waits a frame now and then, as a customer's walk polls.</summary>
    sealed class Waiter : Behaviour
    {
        public readonly RoutinePool<Pause, Waiter> pauses = new();
        public int ended;

        public sealed class Pause : RoutineSteps<Waiter>
        {
            protected override bool Run(int stage)
            {
                if (stage == 0) return WaitThen(Wait.NextFrame, 1);
                Owner.ended++;
                return false;
            }
        }
    }

    /// <summary>A behaviour's first pooled routine in play, with routine states made ahead, allocates nothing.</summary>
    [Fact]
    public void TheFirstStartOfAPooledRoutineAllocatesNothing()
    {
        // A scene and a figure of their own each time: every measured start is its pool's first.
        Allocations.AssertSomeStretchQuiet(() =>
        {
            var scene = TestScenes.New();
            var waiter = scene.CreateObject("figure").AddBehaviour<Waiter>();
            scene.PrepareRoutines(2);
            scene.Begin();
            scene.Tick(Step);

            Routine routine = default;
            long bytes = Allocations.Of(() =>
            {
                routine = waiter.StartRoutine(waiter.pauses.Take(waiter));
                scene.Tick(Step);
            });
            Assert.Equal((false, 1, 1), (routine.IsRunning, waiter.ended, waiter.pauses.Resting));
            return bytes;
        }, "the first start of a pooled routine");
    }
}
