/*
 * Checks the tutorial inside a running farm world rather than on its own. Each test fills or
 * creates a settings store, passes it to Start, which builds the world and runs two frames, and
 * then reads the active children of the steps node through ShownMarkers. The store has to be
 * filled before Start, because the tests expect saved progress to show right after it. Progress is
 * driven by calling CompleteStep directly, and a restart is played by calling Start again with the
 * same store.
 */
using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Tutorial;

namespace Sugarworks.Tests.Tutorial;

public class TutorialTests
{
    static (FarmWorld world, Tutorial_ tutorial) Start(ISettingsStore settings)
    {
        var world = new FarmWorld(settings).Begin();
        world.Frames(2);
        return (world, world.Game.tutorial!);
    }

    /// <summary>
    /// Gives the child indexes in ascending order, so comparing the array with an expected one
    /// checks both that the right marker is up and that no other is.
    /// </summary>
    static int[] ShownMarkers(Tutorial_ t) =>
        Enumerable.Range(0, t.steps.ChildCount).Where(i => t.steps.GetChild(i).SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// Character i stands for the key "step" + i. Only a '1' is written, so "101000" stores step0
    /// and step2 and leaves the other keys absent, as they would be on a fresh install.
    /// </summary>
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
        // A negative number in the data means that no marker may be active.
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

    /// <summary>
    /// Completes the six steps one after another and checks the stored keys on the way. A key is
    /// expected only for a step that is done, hence the check that step3 is still missing.
    /// </summary>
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

        // The new world shares nothing with the first but the store, so the finished state can
        // only come from the saved settings.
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
        // Filtered by key, so other settings written through the same store do not disturb the
        // count.
        Assert.Equal(new[] { ("step0", 1) }, store.IntWrites.Where(w => w.key == "step0"));
        tutorial.CompleteStep(0);
        Assert.Equal(new[] { ("step0", 1), ("step0", 1) }, store.IntWrites.Where(w => w.key == "step0"));
        Assert.Equal(1, store.GetInt("step0"));
        Assert.Equal(new[] { 1 }, ShownMarkers(tutorial));
    }

    [Theory]
    [InlineData("111110")]
    [InlineData("110010")]  // strawberry steps skipped: completing shows marker 2 on the way, which must not stay up
    [InlineData("000010")]
    public void CompletingTheLastStepHidesEveryMarker_AndStampsTheGameTime(string done)
    {
        var (world, tutorial) = Start(StoreWith(done));
        Assert.Null(tutorial.completedAt);
        world.Frames(30);
        // Read with no frame between it and the completing call, so the stamped time must equal
        // it.
        double now = world.Scene.Clock.Time;

        tutorial.CompleteStep(TutorialStep.StockLollipop);

        Assert.True(tutorial.tutorialComplete);
        Assert.Empty(ShownMarkers(tutorial));
        Assert.Null(tutorial.CurrentStep);
        Assert.Equal(now, tutorial.completedAt!.Value, 6);
        // Further frames would reveal a marker that a later update puts up again.
        world.Frames(3);
        Assert.Empty(ShownMarkers(tutorial));
    }

    [Fact]
    public void TheReportSaysWhenTheTutorialWasCompleted_NullBefore()
    {
        var (world, tutorial) = Start(new MemorySettingsStore());
        Assert.Contains("\"completedAt\":null", Report(tutorial));
        world.Frames(60);
        for (int i = 0; i < Tutorial_.StepCount; i++) tutorial.CompleteStep(i);
        var json = Report(tutorial);
        Assert.Contains("\"complete\":true", json);
        Assert.Contains("\"steps\":[true,true,true,true,true,true]", json);
        Assert.Contains($"\"completedAt\":{Math.Round(tutorial.completedAt!.Value, 2).ToString(System.Globalization.CultureInfo.InvariantCulture)}", json);
        // Two frames in Start and sixty here make about 1.03 s at sixty frames per second.
        Assert.InRange(tutorial.completedAt.Value, 1.0, 1.1);
    }

    static string Report(Tutorial_ tutorial)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because the writer flushes its pending
        // bytes to the stream on disposal.
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            tutorial.WriteReport(writer);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
