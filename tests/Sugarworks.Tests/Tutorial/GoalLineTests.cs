/*
 * Pins which goal the line picks, and in what words, for given states of the farm. Farm writes
 * tutorial steps, money and upgrades into a settings store and starts a FarmWorld from it, so a
 * test can begin in the middle of the tutorial without playing up to it. The tests then change the
 * world directly, through the player, a shelf or the money, run a frame so that the line can
 * follow, and read the label through Line.
 */
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Production;
using Sugarworks.Tutorial;

namespace Sugarworks.Tests.Tutorial;

/// <summary>The line at the top that says what to do now.</summary>
public class GoalLineTests
{
    /// <summary>The farm from a record and the tutorial steps done so far ("110000": steps 0 and 1).</summary>
    static FarmWorld Farm(string doneSteps, int money, Action<Upgrades_>? record = null, bool complete = false)
    {
        // The store is filled before FarmWorld starts from it. A 0 in doneSteps leaves that step's
        // key unset, and a finished tutorial has a key of its own, so marking the six steps done
        // does not set it.
        var store = new MemorySettingsStore();
        for (int i = 0; i < doneSteps.Length; i++)
            if (doneSteps[i] == '1') store.SetInt("step" + i, 1);
        if (complete) store.SetInt(Tutorial_.TutorialCompleteKey, 1);
        var u = new Upgrades_();
        record?.Invoke(u);
        store.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(money, u)));
        var w = new FarmWorld(store).Begin();
        w.Frames(3);
        return w;
    }

    static Label Line(FarmWorld w) => w.Object(GoalLine_.LabelName).GetBehaviour<Label>()!;

    static void FirstMachineAndTree(Upgrades_ u)
    {
        u.machinesUnlocked = 1;
        u.shelfsUnlocked = 1;
        u.strawberryTreesUnlocked = 1;
    }

    [Fact]
    public void AFreshFarmAsksForTheFirstMachine_OnALabelAtTheTopCentre()
    {
        var w = new FarmWorld().Begin();
        w.Frames(3);
        var line = Line(w);
        Assert.Equal(Goal.BuyFirstMachine, w.Object("Tutorial").GetBehaviour<GoalLine_>()!.goal);
        Assert.StartsWith("Buy your first machine", line.Text);
        Assert.Equal(0.5f, line.Anchor.X);
        Assert.Equal(1f, line.Anchor.Y);
        Assert.True(line.SceneObject.ActiveInHierarchy);
        // On the screen's own canvas, not on a world canvas of some point.
        for (var t = line.Transform.Parent; t != null; t = t.Parent) Assert.Null(t.SceneObject.GetBehaviour<WorldCanvas>());
        // The label sits directly under the screen canvas, and that canvas is a root.
        Assert.Equal(Sugarworks.Content.FarmScene.ScreenCanvasName, line.Transform.Parent!.SceneObject.Name);
        Assert.Null(line.Transform.Parent.Parent);
    }

    [Fact]
    public void EachStepSaysWhatItWaitsFor()
    {
        // Step 0 is done and the record holds no tree, so buying it comes next. With the tree in
        // the record, the same steps ask the player to wait instead.
        var w = Farm("100000", 20, u => { u.machinesUnlocked = 1; u.shelfsUnlocked = 1; });
        Assert.Equal("Buy the strawberry tree", Line(w).Text);

        w = Farm("100000", 0, FirstMachineAndTree);
        Assert.Equal("Wait for the strawberries to ripen, then walk into the tree", Line(w).Text);
        var tree = w.Game.buildingsManager.strawberryTrees[0].GetBehaviour<Plant_>()!;
        // Both growing times from now, with half a second to spare.
        w.RunUntil(w.Scene.Clock.Time + tree.timeToGrowPlant + tree.timeToGrowFruits + 0.5);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);
        Assert.Equal("Harvest the strawberry tree: walk into it", Line(w).Text);

        // Waiting where the tree was bought, inside its touch: ripening there harvests nothing, so the line says how.
        w = Farm("100000", 0, FirstMachineAndTree);
        tree = w.Game.buildingsManager.strawberryTrees[0].GetBehaviour<Plant_>()!;
        w.Game.player.Transform.Position = w.Game.buildingsManager.strawberryTrees[0].buildingPoint.Position;
        w.RunUntil(w.Scene.Clock.Time + tree.timeToGrowPlant + tree.timeToGrowFruits + 0.5);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);
        Assert.Equal(0, w.Game.player.collectableQuantity);
        Assert.Equal(Goal.StepOffAndOnTree, w.Object("Tutorial").GetBehaviour<GoalLine_>()!.goal);
        Assert.Equal("Strawberries ripe: step off the tree and back on to harvest", Line(w).Text);

        // The box taken: drop it; thrown away instead, the tree again.
        w = Farm("111000", 0, FirstMachineAndTree);
        // Steps 0 to 2 are done but the hands are empty, so the line goes back to the tree.
        // Handing the player a box directly, without a harvest, is enough to move it on.
        Assert.StartsWith("Wait for the strawberries", Line(w).Text);
        var box = w.Scene.Instantiate(w.Game.buildingsManager.strawberryTrees[0].GetBehaviour<Plant_>()!.ingredientBox, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        w.Game.player.GetCollectable(box);
        w.Frames(1);
        Assert.StartsWith("Drop the box into the machine", Line(w).Text);

        w = Farm("111100", 0, FirstMachineAndTree);
        Assert.Equal("The machine is making lollipops", Line(w).Text);
        var machine = w.Game.buildingsManager.machines[0].GetBehaviour<Machine_>()!;
        // An empty out shelf reads as still making; one lollipop on it turns the line to taking.
        machine.outShelf.SpawnCollectable(Lollipop(w, machine), null);
        w.Frames(1);
        Assert.StartsWith("Take the lollipops", Line(w).Text);

        // Step 4 done but the hands empty (the lollipop thrown away): back to the machine.
        w = Farm("111110", 0, FirstMachineAndTree);
        Assert.Equal("The machine is making lollipops", Line(w).Text);
        w.Game.player.GetCollectable(Lollipop(w, machine));
        w.Frames(1);
        Assert.Equal("Put the lollipops on the shelf", Line(w).Text);
    }

    /// <summary>
    /// Copies what the machine makes straight into w's scene, so no production time has to pass.
    /// </summary>
    static Product_ Lollipop(FarmWorld w, Machine_ machine) =>
        w.Scene.Instantiate(machine.product, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

    [Fact]
    public void AfterTheTutorial_TheCheapestPurchaseLeft_WithTheCoinsItStillNeeds_RebuiltOnlyWhenThoseChange()
    {
        var w = Farm("111111", 4, FirstMachineAndTree, complete: true);
        var goalLine = w.Object("Tutorial").GetBehaviour<GoalLine_>()!;
        // Single throws unless there is exactly one truck point. Its price of 10 gives the numbers
        // that follow: 6 short with 4 coins, 1 short with 9, which also calls for the singular,
        // and none with 10.
        var truck = w.Game.buildingsManager.points.Single(p => p.buildingType == Sugarworks.Economy.BuildingType.Truck);
        Assert.Equal(10, truck.price);
        Assert.Equal("Next: honey truck, 6 more coins", Line(w).Text);
        Assert.Equal(6, goalLine.coinsNeeded);

        var text = Line(w).Text;
        w.Frames(10);
        // Same compares references, so a new string with equal wording would fail: the text may
        // not be rebuilt while nothing changes.
        Assert.Same(text, Line(w).Text);

        w.Game.Money = 9;
        w.Frames(1);
        Assert.Equal("Next: honey truck, 1 more coin", Line(w).Text);
        w.Game.Money = 10;
        w.Frames(1);
        Assert.Equal("Next: buy the honey truck", Line(w).Text);
        Assert.Equal(truck.Transform.Position, goalLine.goalPlace);

        // Short of coins while some wait by a shelf: pick those up first.
        w.Game.Money = 7;
        var shelf = w.Game.buildingsManager.shelves[0];
        shelf.SpawnMoney();
        w.Frames(1);
        // Waiting coins come before the purchase, but the shortage named is still the truck's, 10
        // - 7 = 3, while the place to go becomes the shelf's money point.
        Assert.Equal(Goal.CollectCoins, goalLine.goal);
        Assert.Equal("Pick up the coins by the shelf: the honey truck needs 3 more", Line(w).Text);
        Assert.Equal(shelf.moneyPoint.Position, goalLine.goalPlace);

        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            // WriteReport adds a property, not a whole document, so it needs an open object around
            // it. The inner using disposes the writer, which flushes it, before the buffer is
            // read.
            writer.WriteStartObject();
            goalLine.WriteReport(writer);
            writer.WriteEndObject();
        }
        Assert.Equal("{\"goalLine\":{\"goal\":\"CollectCoins\",\"text\":\"Pick up the coins by the shelf: the honey truck needs 3 more\",\"coinsNeeded\":3}}",
            System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
