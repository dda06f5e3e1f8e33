using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Tests.Tutorial;

[Collection(GameHubCollection.Name)]
public class TutorialTests
{
    static (FarmWorld world, Tutorial_ tutorial) Start(ISettingsStore settings)
    {
        var world = new FarmWorld(settings).Begin();
        world.Frames(2);
        return (world, world.Game.tutorial!);
    }

    static int[] ShownMarkers(Tutorial_ t) =>
        Enumerable.Range(0, t.steps.ChildCount).Where(i => t.steps.GetChild(i).SceneObject.ActiveSelf).ToArray();

    static MemorySettingsStore StoreWith(string doneSteps, bool complete = false)
    {
        var store = new MemorySettingsStore();
        for (int i = 0; i < doneSteps.Length; i++)
            if (doneSteps[i] == '1') store.SetInt("step" + i, 1);
        if (complete) store.SetInt("TutorialComplete", 1);
        return store;
    }

    [Theory]
    [InlineData("000000", false, 0)]
    [InlineData("100000", false, 1)]
    [InlineData("111000", false, 3)]
    [InlineData("101000", false, 3)]   // a strawberry picked up before the first truck: the later rule wins
    [InlineData("001000", false, 3)]
    [InlineData("111110", false, 5)]
    [InlineData("111111", false, -1)]  // no rule holds: the done markers stay hidden
    [InlineData("000000", true, -1)]
    [InlineData("110000", true, -1)]
    public void TheLastRuleThatHoldsShowsItsMarkerAlone(string done, bool complete, int shown)
    {
        var (_, tutorial) = Start(StoreWith(done, complete));
        Assert.Equal(complete, tutorial.tutorialComplete);
        for (int i = 0; i < done.Length; i++) Assert.Equal(done[i] == '1', tutorial.stepsComplete[i]);
        Assert.Equal(shown < 0 ? Array.Empty<int>() : new[] { shown }, ShownMarkers(tutorial));
    }

    [Fact]
    public void FreshInstallShowsMarkerZero_WithMarkerOneAboveTheFirstStrawberryTree()
    {
        var (world, tutorial) = Start(new MemorySettingsStore());
        Assert.Equal(new[] { 0 }, ShownMarkers(tutorial));
        var tree = world.Game.buildingsManager.strawberryTrees[0].Transform.Position;
        var marker = tutorial.steps.GetChild(1).Position;
        Assert.Equal(tree + new Vector3(0, 2.8f, 0), marker);
    }

    [Fact]
    public void StepsDoneInOrderAreRemembered_AndTheLastOneEndsTheTutorialForGood()
    {
        var store = new MemorySettingsStore();
        var (_, tutorial) = Start(store);
        tutorial.CompleteStep(0);
        tutorial.CompleteStep(1);
        tutorial.CompleteStep(2);
        Assert.Equal(new[] { 3 }, ShownMarkers(tutorial));
        for (int i = 0; i < 3; i++) Assert.Equal(1, store.GetInt("step" + i));
        Assert.False(store.HasKey("step3"));

        tutorial.CompleteStep(3);
        tutorial.CompleteStep(4);
        Assert.Equal(new[] { 5 }, ShownMarkers(tutorial));
        tutorial.CompleteStep(5);
        Assert.Empty(ShownMarkers(tutorial));
        Assert.True(tutorial.tutorialComplete);
        Assert.Equal(1, store.GetInt("TutorialComplete"));

        var (_, restarted) = Start(store);
        Assert.True(restarted.tutorialComplete);
        Assert.Empty(ShownMarkers(restarted));
    }

    [Fact]
    public void ARepeatedStepWritesTheSameValuesAgain()
    {
        var store = new CountingSettingsStore();
        var (_, tutorial) = Start(store);
        tutorial.CompleteStep(0);
        Assert.Equal(new[] { ("step0", 1) }, store.IntWrites.Where(w => w.key == "step0"));
        tutorial.CompleteStep(0);
        Assert.Equal(new[] { ("step0", 1), ("step0", 1) }, store.IntWrites.Where(w => w.key == "step0"));
        Assert.Equal(1, store.GetInt("step0"));
        Assert.Equal(new[] { 1 }, ShownMarkers(tutorial));
    }
}
