using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        protected override void OnCreate() => Log.Add($"{Id}.create");
        protected override void OnEnable() => Log.Add($"{Id}.enable");
        protected override void OnStart() => Log.Add($"{Id}.start");
        protected override void OnFrame() => Log.Add($"{Id}.frame");
        protected override void OnDisable() => Log.Add($"{Id}.disable");
        protected override void OnDestroy() => Log.Add($"{Id}.destroy");
    }

    [Fact]
    public void CreationOfAllObjectsRunsBeforeAnyStart_AndStartBeforeFirstFrame()
    {
        var scene = TestScenes.New();
        var log = new List<string>();
        var a = scene.CreateObject("a").AddBehaviour<Recorder>();
        a.Log = log; a.Id = "a";
        var bObj = scene.CreateObject("b");
        var b = bObj.AddBehaviour<Recorder>();
        b.Log = log; b.Id = "b";
        bObj.SetActive(false);

        scene.Begin();
        scene.Tick(1 / 60f);
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "a.start", "a.frame" }, log);

        log.Clear();
        bObj.SetActive(true);
        scene.Tick(1 / 60f);
        Assert.Equal(new[] { "b.enable", "b.start", "a.frame", "b.frame" }, log);
    }

    [Fact]
    public void DestroyedObjectStaysAChildUntilTheEndOfTheFrame()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        scene.Begin();
        scene.Destroy(child);
        Assert.Equal(1, parent.Transform.ChildCount);
        scene.Tick(1 / 60f);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(child.IsDestroyed);
    }
}
