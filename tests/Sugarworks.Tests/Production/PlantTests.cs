/*
 * Drives one tree through its states: idle, growing plant, growing fruits, ready, and back to
 * growing fruits after a harvest. A test either plants the tree by changing its state or lets the
 * rig grow it until ripe, then compares sizes and states with the clock. Body and fruits finish at
 * varying moments within the last fifth of their time, so the tests check ranges there and measure
 * the start of fruiting instead of computing it. The last test covers what a harvest does to the
 * tutorial, through saved settings.
 */
using System.Numerics;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;

namespace Sugarworks.Tests.Production;

public class PlantTests
{
    [Fact]
    public void Planted_TheBodyGrows_ThenTheFruits_AndTheTreeIsRipeExactlyTimeToGrowFruitsLater()
    {
        var rig = new PlantRig();
        Assert.Equal(PlantStates.Idle, rig.State);
        // Ten seconds without planting show that time alone does not start growth; only the state
        // change below does.
        rig.Scene.RunUntil(10.0);
        Assert.Equal(PlantStates.Idle, rig.State);
        Assert.Equal(Vector3.Zero, rig.Plant.plant.Transform.LocalScale);
        Assert.All(rig.FruitSizes, s => Assert.Equal(0f, s));

        double planted = rig.Scene.Clock.Time;
        rig.Plant.fsm.ChangeState(PlantStates.GrowingPlant);
        // The body grows in 0.8 to 1 times timeToGrowPlant, then the fruits start.
        rig.Scene.RunUntil(planted + 0.8 * PlantRig.GrowPlant - 0.05);
        Assert.Equal(PlantStates.GrowingPlant, rig.State);
        while (rig.State == PlantStates.GrowingPlant) rig.Scene.Tick(SceneTime.Step);
        double fruiting = rig.Scene.Clock.Time;
        // The allowance of 0.02 s is a little more than one frame of 1/60 s, the coarsest error
        // the stepping can add.
        Assert.InRange(fruiting - planted, 0.8 * PlantRig.GrowPlant - 0.02, PlantRig.GrowPlant + 0.02);
        Assert.Equal(PlantStates.GrowingFruits, rig.State);
        Assert.Equal(Vector3.One, rig.Plant.plant.Transform.LocalScale);

        // Every fruit is still growing before the last fifth and full grown at the end.
        rig.Scene.RunUntil(fruiting + 0.8 * PlantRig.GrowFruits - 0.05);
        Assert.All(rig.FruitSizes, s => Assert.InRange(s, 0.01f, 0.99f));
        rig.Scene.RunUntil(fruiting + PlantRig.GrowFruits - 0.02);
        Assert.Equal(PlantStates.GrowingFruits, rig.State);
        // The fruits are full size slightly before the state turns to ready, because ripeness
        // follows the whole growing time and not the last fruit to finish.
        Assert.All(rig.FruitSizes, s => Assert.Equal(1f, s));
        rig.Scene.RunUntil(fruiting + PlantRig.GrowFruits + 0.02);
        Assert.Equal(PlantStates.Ready, rig.State);
    }

    [Fact]
    public void RipeTree_PulsesFivePercentTaller_AndKeepsPulsing()
    {
        var rig = new PlantRig();
        double ripe = rig.GrowUntilRipe();
        // Two minutes of waiting would expose a pulse that runs a limited number of times and then
        // stops.
        rig.Scene.RunUntil(ripe + 120.0);
        float low = float.MaxValue, high = float.MinValue;
        // The 120 frames sample 2 s, which has to take in both the low and the high point of the
        // pulse.
        for (int i = 0; i < 120; i++)
        {
            rig.Scene.Tick(SceneTime.Step);
            var s = rig.Crown.Transform.LocalScale;
            Assert.Equal((1f, 1f), (s.X, s.Z));
            // The tree's own object, with its touch volume, stays still.
            Assert.Equal(Vector3.One, rig.Tree.Transform.LocalScale);
            low = MathF.Min(low, s.Y);
            high = MathF.Max(high, s.Y);
        }
        // Frames rarely hit the exact turning points, so each end gets a tolerance of 0.005, but
        // never beyond 1 or 1.05.
        Assert.InRange(low, 1f, 1.005f);
        Assert.InRange(high, 1.045f, 1.05f);
        Assert.Equal(PlantStates.Ready, rig.State);
    }

    [Fact]
    public void Harvest_StripsTheFruits_HandsOverABoxAtTheTree_AndIsRipeAgainTimeToGrowFruitsLater()
    {
        var rig = new PlantRig(trucksUnlocked: 1);
        double ripe = rig.GrowUntilRipe();
        rig.Scene.RunUntil(ripe + 0.3);

        var box = rig.Plant.CollectFruits();
        double harvested = rig.Scene.Clock.Time;
        Assert.All(rig.FruitSizes, s => Assert.Equal(0f, s));
        Assert.Equal(PlantStates.GrowingFruits, rig.State);
        Assert.Equal(IngredientType.Strawberry, box.type);
        // The box handed over must be a separate object from the tree's ingredientBox; otherwise
        // carrying it off would take away what later harvests need.
        Assert.NotSame(rig.Plant.ingredientBox, box);
        Assert.Same(rig.Scene, box.SceneObject.Scene);
        Assert.Equal(rig.Tree.Transform.Position, box.Transform.Position);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);

        // The pulse stops and the tree settles back to its own size within half a second.
        rig.Scene.RunUntil(harvested + 0.55);
        Assert.Equal(Vector3.One, rig.Crown.Transform.LocalScale);

        // The new wait counts from the harvest and contains no body growth, so GrowFruits alone
        // sets it.
        rig.Scene.RunUntil(harvested + PlantRig.GrowFruits - 0.02);
        Assert.Equal(PlantStates.GrowingFruits, rig.State);
        rig.Scene.RunUntil(harvested + PlantRig.GrowFruits + 0.02);
        Assert.Equal(PlantStates.Ready, rig.State);
        Assert.All(rig.FruitSizes, s => Assert.Equal(1f, s));
    }

    /// <summary>
    /// Either a finished tutorial or an unlocked truck blocks the step. A step that was already
    /// done does not block it: the second row expects it to be written again.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, true)]
    [InlineData(false, 0, true, true)]
    [InlineData(false, 1, false, false)]
    [InlineData(true, 0, false, false)]
    public void Harvest_CompletesTutorialStep1_OnlyWhileTheTutorialRunsAndNoTruckIsBought(bool tutorialComplete, int trucksUnlocked, bool stepDoneBefore, bool completes)
    {
        var settings = new MemorySettingsStore();
        // The settings must be filled before the rig is built, since the tutorial takes its
        // starting state from them.
        if (tutorialComplete) settings.SetInt("TutorialComplete", 1);
        if (stepDoneBefore) settings.SetInt("step1", 1);
        var rig = new PlantRig(settings, trucksUnlocked);
        rig.GrowUntilRipe();
        // A step written again reads as a fresh write; a step left alone stays as it was.
        settings.DeleteKey("step1");

        rig.Plant.CollectFruits();
        Assert.Equal(completes, settings.HasKey("step1"));
        // Deleting the key does not clear the step held in memory, so a step done before still
        // reads as complete here.
        Assert.Equal(completes || stepDoneBefore, rig.Tutorial.stepsComplete[1]);
        // Harvesting completes one step at most and leaves the tutorial's overall completion as it
        // was.
        Assert.Equal(tutorialComplete, rig.Tutorial.tutorialComplete);
    }
}
