/*
 * Pins down the order in which a scene calls its behaviours: creation, enabling, start, the phases
 * of a frame, disabling and destruction. Small behaviours write a word to an EventLog at each
 * call, and the tests compare that log with the expected sequence. Most tests set up objects
 * first, then tick, and clear the log between steps so that a comparison covers one step alone.
 * Where several orders are acceptable the entries are sorted before comparing.
 */
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class LifecycleTests
{
    const float Step = 1 / 60f;

    /// <summary>
    /// Logs its own lifecycle calls as id.event, so one log can hold the interleaved calls of
    /// several objects.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public EventLog Log = null!;
        public string Id = "";
        protected override void OnCreate() => Log.Add($"{Id}.create");
        protected override void OnEnable() => Log.Add($"{Id}.enable");
        protected override void OnStart() => Log.Add($"{Id}.start");
        protected override void OnFrame() => Log.Add($"{Id}.frame");
        protected override void OnDisable() => Log.Add($"{Id}.disable");
        protected override void OnDestroy() => Log.Add($"{Id}.destroy");
    }

    /// <summary>Logs every phase of the frame it takes part in.</summary>
    sealed class PhaseLogger : Behaviour
    {
        public EventLog Log = null!;
        protected override void OnStart()
        {
            // Logged before the routine is started, because StartRoutine runs the routine at once
            // up to its first yield.
            Log.Add("start");
            StartRoutine(EveryFrame());
        }
        protected override void OnPhysicsStep() => Log.Add("physics");
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnLateFrame() => Log.Add("late");

        IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Log.Add("routine");
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Copies its template during its first frame.</summary>
    sealed class Spawner : Behaviour
    {
        public SceneObject Template = null!;
        public EventLog Log = null!;
        bool spawned;
        protected override void OnFrame()
        {
            // Logged ahead of the early return, so the spawner shows up in later frames too.
            Log.Add("spawner.frame");
            if (spawned) return;
            // Without this flag another copy would be made in each later frame.
            spawned = true;
            Scene.Instantiate(Template);
        }
    }

    /// <summary>
    /// Log and Id are filled in after the behaviour is added. That works while the scene has not
    /// begun, since OnCreate runs only at Begin or the first tick and finds both set.
    /// </summary>
    static Recorder AddRecorder(SceneObject obj, EventLog log, string id)
    {
        var r = obj.AddBehaviour<Recorder>();
        r.Log = log;
        r.Id = id;
        return r;
    }

    [Fact]
    public void CreationOfAllObjectsRunsBeforeAnyStart_AndStartBeforeFirstFrame()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        AddRecorder(scene.CreateObject("a"), log, "a");
        var bObj = scene.CreateObject("b");
        AddRecorder(bObj, log, "b");
        // Hidden before Begin: b is still created, but gets neither enable nor start until it is
        // shown.
        bObj.SetActive(false);

        scene.Begin();
        scene.Tick(Step);
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "a.start", "a.frame" }, log.Entries);

        log.Clear();
        bObj.SetActive(true);
        scene.Tick(Step);
        // The late start of b comes before the frame handler of a, so starts are done for the
        // whole scene before frame handlers run.
        Assert.Equal(new[] { "b.enable", "b.start", "a.frame", "b.frame" }, log.Entries);
    }

    [Fact]
    public void TheFrameRunsPhysicsThenFrameHandlersThenRoutinesThenLateHandlers()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        scene.CreateObject("logger").AddBehaviour<PhaseLogger>().Log = log;

        scene.Tick(Step); // 1/60 s: not yet a whole 0.02 s physics step
        // In this first frame the routine's entry precedes the frame handler, as its opening part
        // ran inside OnStart.
        Assert.Equal(new[] { "start", "routine", "frame", "late" }, log.Entries);

        log.Clear();
        scene.Tick(Step);
        // Two ticks add up to about 0.033 s, which covers one 0.02 s physics step. The routine,
        // resumed from its yield, now takes its regular place after the frame handlers.
        Assert.Equal(new[] { "physics", "frame", "routine", "late" }, log.Entries);
    }

    [Fact]
    public void ACopyMadeDuringAFrameIsCreatedAtOnce_AndStartsInTheNextFrameAfterOlderHandlers()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        // Built outside the scene, so the template itself logs nothing and any copy entry belongs
        // to the instance. The copy takes over the log and id set on the template.
        var template = new SceneObject("template");
        AddRecorder(template, log, "copy");
        var spawner = scene.CreateObject("spawner").AddBehaviour<Spawner>();
        spawner.Template = template;
        spawner.Log = log;

        scene.Tick(Step);
        // Create and enable happen inside the Instantiate call; start and the first frame handler
        // are held back to the next tick.
        Assert.Equal(new[] { "spawner.frame", "copy.create", "copy.enable" }, log.Entries);

        log.Clear();
        scene.Tick(Step);
        Assert.Equal(new[] { "copy.start", "spawner.frame", "copy.frame" }, log.Entries);
    }

    [Fact]
    public void ADisabledBehaviourIsCreatedButNotStartedUntilEnabled()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        var r = AddRecorder(scene.CreateObject("a"), log, "a");
        // Switched off before the first tick, so creation is the only call it receives in two
        // frames.
        r.Enabled = false;

        scene.Tick(Step);
        scene.Tick(Step);
        Assert.Equal(new[] { "a.create" }, log.Entries);

        log.Clear();
        r.Enabled = true;
        // Checked before any tick: setting Enabled calls the handler at once, while start waits
        // for the next frame.
        Assert.Equal(new[] { "a.enable" }, log.Entries);
        scene.Tick(Step);
        // Disabling also acts at once, so the tick that follows adds no second frame entry.
        r.Enabled = false;
        scene.Tick(Step);
        Assert.Equal(new[] { "a.enable", "a.start", "a.frame", "a.disable" }, log.Entries);
    }

    [Fact]
    public void ShowingAParentShowsItsActiveChildrenOnly_AndAHiddenAgainObjectStartsWhenShownForReal()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        var parent = scene.CreateObject("parent");
        var shown = scene.CreateObject("shown", parent.Transform);
        var hidden = scene.CreateObject("hidden", parent.Transform);
        AddRecorder(shown, log, "shown");
        AddRecorder(hidden, log, "hidden");
        // Hidden in its own right, so it must stay hidden when the parent is shown again.
        hidden.SetActive(false);
        parent.SetActive(false);
        scene.Tick(Step);
        log.Clear();

        // Shown and hidden between two ticks: enable and disable are both called, but no frame
        // passes in which start could run.
        parent.SetActive(true);
        parent.SetActive(false);
        scene.Tick(Step);
        Assert.Equal(new[] { "shown.enable", "shown.disable" }, log.Entries);

        log.Clear();
        parent.SetActive(true);
        scene.Tick(Step);
        // The start missed earlier is not lost; it comes now, in the first frame the object is
        // really visible.
        Assert.Equal(new[] { "shown.enable", "shown.start", "shown.frame" }, log.Entries);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyedObjectStaysAChildUntilTheEndOfTheFrame()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        scene.Begin();
        scene.Destroy(child);
        // Destroy only marks the object. Code that counts children in the same frame still sees
        // it, and IsDestroyPending tells it apart.
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(child.IsDestroyPending);
        Assert.False(child.IsDestroyed);
        scene.Tick(1 / 60f);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParentDisablesThenDestroysItsWholeTreeOnce_AtTheEndOfTheFrame()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        var parent = scene.CreateObject("parent");
        AddRecorder(parent, log, "p");
        AddRecorder(scene.CreateObject("child", parent.Transform), log, "c");
        scene.Tick(Step);
        log.Clear();

        scene.Destroy(parent);
        // A repeated call on the same object must not lead to a second round of disable and
        // destroy.
        scene.Destroy(parent);
        scene.Tick(Step);
        // One more tick, to show that nothing follows once the tree is gone.
        scene.Tick(Step);

        // Frame handlers still run in the frame of the call; then all disables, then all destroys.
        Assert.Equal(new[] { "p.frame", "c.frame" }, log.Entries.Take(2));
        var teardown = log.Entries.Skip(2).ToList();
        Assert.Equal(4, teardown.Count);
        // Sorted, because whether parent or child goes first is left open; that both disables
        // precede both destroys is checked by the Take and Skip split.
        Assert.Equal(new[] { "c.disable", "p.disable" }, teardown.Take(2).Order());
        Assert.Equal(new[] { "c.destroy", "p.destroy" }, teardown.Skip(2).Order());
        Assert.Empty(scene.Roots);
    }

    /// <summary>
    /// Frame counts at 60 per second: 0.5 s is reached in frame 30 and 1 s in frame 60, while 0.01
    /// s is shorter than one frame and falls due in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    public void ADelayedDestroyTakesEffectInTheFirstFrameThatReachesTheDelay(float delay, int frame)
    {
        var scene = TestScenes.New();
        var obj = scene.CreateObject("coin");
        scene.Begin();
        scene.Destroy(obj, delay);

        // Runs up to the frame before the expected one, so a destroy that comes too early is
        // caught as well as one too late.
        for (int i = 1; i < frame; i++) scene.Tick(Step);
        Assert.False(obj.IsDestroyed);
        scene.Tick(Step);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void UnloadDisablesAndDestroysEveryObject()
    {
        var scene = TestScenes.New();
        var log = new EventLog();
        AddRecorder(scene.CreateObject("a"), log, "a");
        var hidden = scene.CreateObject("b");
        AddRecorder(hidden, log, "b");
        hidden.SetActive(false);
        scene.Tick(Step);
        log.Clear();

        scene.Unload();
        scene.Tick(Step);

        // The hidden object was never enabled and so gets a destroy without a disable. Sorting
        // puts a.destroy first alphabetically; the real order of the two is not checked here.
        Assert.Equal(new[] { "a.destroy", "a.disable", "b.destroy" }, log.Entries.Order());
        Assert.Empty(scene.Roots);
        Assert.True(scene.IsUnloaded);
    }
}
