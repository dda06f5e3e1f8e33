using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Goods;
using Sugarworks.Platform;
using Sugarworks.Player;
using Sugarworks.Presentation;
using Sugarworks.Production;
using static Sugarworks.Content.FarmScene;

namespace Sugarworks.Tests.Player;

/// <summary>What the character does the moment it walks into coins, purchase points and trees on the farm.</summary>
public class PickupTests
{
    /// <summary>The farm with its first sale shelf shown, so its coin pile can be touched.</summary>
    static (PlayerWorld w, Building_ shelf) ShopWorld()
    {
        var w = new PlayerWorld();
        var shelf = w.Game.buildingsManager.shelves[0];
        shelf.SceneObject.SetActive(true);
        w.Frames(2);
        return (w, shelf);
    }

    /// <summary>
    /// The cast relies on the test world having installed the recording service, and throws if
    /// another implementation is in place.
    /// </summary>
    static RecordingHaptics Haptics(PlayerWorld w) => (RecordingHaptics)w.World.Services.Haptics;

    /// <summary>
    /// Counts only particles active in the hierarchy, so effects that exist but are switched off do
    /// not add to the number.
    /// </summary>
    static int ActiveSparkles(PlayerWorld w)
    {
        var all = new List<AutoDespawnParticle_>();
        w.Scene.FindBehaviours(all);
        return all.Count(p => p.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TouchingAnEmptyPile_DoesNothing()
    {
        var (w, shelf) = ShopWorld();
        int money = w.Game.Money;
        // Marks the current end of the sound log, so that Skip(heard) later leaves out whatever
        // played before the contact.
        int heard = w.Audio.Log.Count;

        w.PlaceCharacter(shelf.moneyPoint.Position);
        w.Frames(5);

        Assert.Equal(money, w.Game.Money);
        Assert.Null(w.Scene.Find(Player_.MoneyPileName));
        Assert.DoesNotContain(w.Audio.Log.Skip(heard), p => p.Clip == ClipLibrary.Coins);
        Assert.DoesNotContain(Haptics(w).Calls, c => c.StartsWith("vibrate"));
        Assert.Equal(0, ActiveSparkles(w));
    }

    [Fact]
    public void SevenCoins_AddSevenAtContact_FlyToTheDisplay_AndThePileFillsAgain()
    {
        var (w, shelf) = ShopWorld();
        for (int i = 0; i < 7; i++) shelf.SpawnMoney();
        int money = w.Game.Money;
        int heard = w.Audio.Log.Count;

        w.Player.Transform.Position = shelf.moneyPoint.Position;
        for (int frame = 0; frame < 5 && w.Game.Money == money; frame++) w.Frames();

        // All seven in the frame of contact, not one by one as they arrive.
        Assert.Equal(money + 7, w.Game.Money);
        Assert.Equal("47", w.Game.uiManager.moneyText.Text);
        Assert.Equal(0, shelf.moneyPoint.ChildCount);
        var flying = w.Scene.Find(Player_.MoneyPileName)!;
        Assert.Null(flying.Transform.Parent);
        Assert.Equal(7, flying.Transform.ChildCount);
        Assert.Equal(1, ActiveSparkles(w));
        Assert.Contains("vibrate:100", Haptics(w).Calls);
        var sound = Assert.Single(w.Audio.Log.Skip(heard), p => p.Clip == ClipLibrary.Coins);
        Assert.Equal(1f, sound.Pitch);
        Assert.Equal(1f, sound.SpatialBlend);
        Assert.True(Vector3.Distance(w.Player.Transform.Position, sound.Position) < 0.5f);

        // The display point moves mid-flight; the coins still end on it. The camera is held so
        // only the test moves that point.
        w.Game.cameraFollow.Enabled = false;
        // (Its framing too: the zoom follows the farm as it is shown and eases, moving the camera.)
        w.Scene.FindBehaviour<CameraFrame_>()!.Enabled = false;
        w.Seconds(0.25f);
        w.Game.moneyPoint.LocalPosition += new Vector3(1f, 0f, 0f);
        w.Seconds(0.3f);
        Assert.True(flying.IsDestroyed);
        Assert.True(Vector3.Distance(flying.Transform.Position, w.Game.moneyPoint.Position) < 0.05f);
        Assert.Equal(money + 7, w.Game.Money);

        // Coins paid while the character still stands there gather again: one collection per contact.
        shelf.SpawnMoney();
        w.Frames(5);
        Assert.Equal(1, shelf.moneyPoint.ChildCount);
        Assert.Equal(money + 7, w.Game.Money);
    }

    /// <summary>
    /// Entering the point starts the purchase routine and leaving it cancels the routine. Crossing
    /// without a stop must cost nothing, so the balance is still 1000, the level 0 and the fill
    /// back at 0.
    /// </summary>
    [Fact]
    public void WalkingAcrossAnUpgradePoint_StartsAndStopsThePurchase()
    {
        var w = new PlayerWorld();
        w.Game.Money = 1000;
        var point = FindUpgrade(w, UpgradeType.machineSpeed);
        var at = point.Transform.Position;
        // Starts 3.5 units on the +Z side, and the stick then drives towards -Z until the
        // character is 2.5 units past the point.
        w.PlaceCharacter(at + new Vector3(0f, 0f, 3.5f));

        bool started = false;
        w.Scene.Input.Stick = new Vector2(0f, -1f);
        for (int frame = 0; frame < 600 && w.Player.Transform.Position.Z > at.Z - 2.5f; frame++)
        {
            w.Frames();
            // Remembers whether the purchase ran on any frame, because it is over again by the
            // time the loop ends.
            started |= point.active && point.buildingCoroutine != null;
        }
        w.Scene.Input.Stick = Vector2.Zero;
        w.Frames(3);

        Assert.True(w.Player.Transform.Position.Z <= at.Z - 2.5f, "the character walked across");
        Assert.True(started);
        Assert.False(point.active);
        Assert.Null(point.buildingCoroutine);
        Assert.Equal(0f, point.fillImage!.FillAmount);
        Assert.Equal(0, w.Game.upgrades.machineSpeedLevel);
        Assert.Equal(1000, w.Game.Money);
    }

    /// <summary>
    /// Single throws unless exactly one point has this type, so an ambiguous scene fails here and
    /// not in a later check.
    /// </summary>
    static UpgradePoint_ FindUpgrade(PlayerWorld w, UpgradeType type)
    {
        var all = new List<UpgradePoint_>();
        w.Scene.FindBehaviours(all);
        return all.Single(p => p.type == type);
    }

    /// <summary>The first strawberry tree, planted and grown ripe, with the character standing away from it.</summary>
    static (PlayerWorld w, Plant_ tree) RipeTree()
    {
        var w = new PlayerWorld();
        var tree = w.Game.buildingsManager.strawberryTrees[0].GetBehaviour<Plant_>()!;
        tree.SceneObject.SetActive(true);
        tree.fsm.ChangeState(PlantStates.GrowingPlant);
        // Covers both growth phases plus half a second to spare. The assertion after it makes a
        // growth problem show up in the setup.
        w.Seconds(tree.timeToGrowPlant + tree.timeToGrowFruits + 0.5f);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);
        return (w, tree);
    }

    /// <summary>
    /// 1.2 units is inside the tree's touch and 5 units is outside it, which is what starts and
    /// ends a contact in the tests below.
    /// </summary>
    static Vector3 BesideTree(Plant_ tree) => tree.Transform.Position + new Vector3(1.2f, 0f, 0f);
    static Vector3 AwayFromTree(Plant_ tree) => tree.Transform.Position + new Vector3(5f, 0f, 0f);

    /// <summary>
    /// Carrying exactly holdItensValue leaves one free place, so the tree is harvested, starts
    /// growing fruit again and brings an ad. One more good fills the stack, and the tree stays
    /// Ready without an ad request.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ARipeTreeIsHarvestedOnlyWhileTheStackHasRoom(int beyondHoldValue, bool harvested)
    {
        var (w, tree) = RipeTree();
        int carried = w.Game.upgrades.holdItensValue + beyondHoldValue;
        // Honey fills the stack so that the strawberry box from the tree can be told apart from
        // it.
        for (int i = 0; i < carried; i++) w.Player.GetCollectable(w.NewIngredient(IngredientType.Honey));
        Assert.Equal(carried, w.Player.collectableQuantity);
        w.AcceptInterstitials();

        w.PlaceCharacter(BesideTree(tree));
        w.Seconds(0.5f);

        Assert.Equal(harvested ? carried + 1 : carried, w.Player.collectableQuantity);
        Assert.Equal(harvested ? PlantStates.GrowingFruits : PlantStates.Ready, tree.fsm.State);
        Assert.Equal(harvested ? 1 : 0, w.InterstitialsShown);
        if (harvested)
        {
            var box = w.Player.ingredients[^1];
            Assert.Equal(IngredientType.Strawberry, box.type);
            Assert.Equal(w.Player.collectablesHolder, box.Transform.Parent);
        }
    }

    [Fact]
    public void ATreeTouchedWithAFullStack_WaitsForTheNextContact()
    {
        var (w, tree) = RipeTree();
        int full = w.Game.upgrades.holdItensValue + 1;
        for (int i = 0; i < full; i++) w.Player.GetCollectable(w.NewIngredient(IngredientType.Honey));
        w.PlaceCharacter(BesideTree(tree));
        w.Frames(3);

        // Room made while still inside: nothing, the contact has already been judged.
        w.Player.RecycleCollectable(w.Player.ingredients[0]);
        // The count is kept apart from the lists and lowered here by hand. It now stands at full -
        // 1, and the later harvest brings it back to full.
        w.Player.collectableQuantity--;
        w.Frames(10);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);

        // Leaving for two frames ends the old contact, so the return is judged as a new one with
        // the free place.
        w.PlaceCharacter(AwayFromTree(tree));
        w.Frames(2);
        w.PlaceCharacter(BesideTree(tree));
        w.Frames(2);
        Assert.Equal(PlantStates.GrowingFruits, tree.fsm.State);
        Assert.Equal(full, w.Player.collectableQuantity);
    }

    [Fact]
    public void AHarvestAsksForTheAdAFifthOfASecondLater_AnUnripeTreeYieldsNothing()
    {
        var (w, tree) = RipeTree();
        w.AcceptInterstitials();
        w.PlaceCharacter(BesideTree(tree));
        // The box is already in the stack when PlaceCharacter returns. Only the ad waits: none at
        // 0.1 s, one by 0.25 s.
        Assert.Equal(1, w.Player.collectableQuantity);
        w.Seconds(0.1f);
        Assert.Equal(0, w.InterstitialsShown);
        w.Seconds(0.15f);
        Assert.Equal(1, w.InterstitialsShown);

        // Growing again: a second visit takes nothing and asks for nothing.
        w.PlaceCharacter(AwayFromTree(tree));
        w.PlaceCharacter(BesideTree(tree));
        // Longer than the ad delay, so a wrongly scheduled request would have shown up by now.
        w.Seconds(0.5f);
        Assert.Equal(1, w.Player.collectableQuantity);
        Assert.Equal(1, w.InterstitialsShown);
    }

    /// <summary>Plants the first strawberry tree with the character, carrying the hold value and <paramref name="beyondHoldValue"/> more, already standing where it was bought, inside its touch; runs until it is ripe.</summary>
    static (PlayerWorld w, Plant_ tree) RipenedUnderfoot(int beyondHoldValue)
    {
        var w = new PlayerWorld();
        var building = w.Game.buildingsManager.strawberryTrees[0];
        var tree = building.GetBehaviour<Plant_>()!;
        int carried = w.Game.upgrades.holdItensValue + beyondHoldValue;
        for (int i = 0; i < carried; i++) w.Player.GetCollectable(w.NewIngredient(IngredientType.Honey));
        w.PlaceCharacter(building.buildingPoint.Position);
        tree.SceneObject.SetActive(true);
        tree.fsm.ChangeState(PlantStates.GrowingPlant);
        w.Seconds(tree.timeToGrowPlant + tree.timeToGrowFruits + 0.5f);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);
        return (w, tree);
    }

    /// <summary>
    /// Only the start of a touch harvests: a tree that ripens under a character already inside it
    /// waits, and its sign asks for a fresh touch while the hands have room for the box.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ATreeThatRipensWhileTheCharacterStandsInIt_WaitsForAFreshTouch_ItsSignSayingSo(int beyondHoldValue, bool room)
    {
        var (w, tree) = RipenedUnderfoot(beyondHoldValue);
        int carried = w.Game.upgrades.holdItensValue + beyondHoldValue;
        Assert.Equal(carried, w.Player.collectableQuantity);
        Assert.Equal(room ? tree : null, w.Player.RipeTreeStoodIn);
        Assert.Equal(room, tree.stepOffSign!.ActiveSelf);
        Assert.Equal(StepOffSignText, tree.stepOffSign.GetBehaviour<WorldLabel>()!.Text);

        w.PlaceCharacter(AwayFromTree(tree));
        w.Frames(1);
        Assert.False(tree.stepOffSign.ActiveSelf);
        w.PlaceCharacter(BesideTree(tree));
        w.Frames(1);
        Assert.Equal(room ? carried + 1 : carried, w.Player.collectableQuantity);
        Assert.Equal(room ? PlantStates.GrowingFruits : PlantStates.Ready, tree.fsm.State);
        Assert.False(tree.stepOffSign.ActiveSelf);
        if (!room) return;
        // The harvest with no truck bought is the tutorial's first ingredient, and the box is a strawberry taken.
        Assert.Equal(IngredientType.Strawberry, w.Player.ingredients[^1].type);
        Assert.True(w.Game.tutorial!.IsDone(Sugarworks.Tutorial.TutorialStep.FirstIngredientSource));
        Assert.True(w.Game.tutorial.IsDone(Sugarworks.Tutorial.TutorialStep.TakeStrawberry));
    }

    [Fact]
    public void StandingStillInATreeThroughTwoRipenings_HarvestsOnce()
    {
        var (w, tree) = RipeTree();
        w.PlaceCharacter(BesideTree(tree));
        Assert.Equal(1, w.Player.collectableQuantity);
        w.Seconds(tree.timeToGrowFruits + 0.5f);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);
        w.Seconds(tree.timeToGrowFruits + 0.5f);
        Assert.Equal(1, w.Player.collectableQuantity);
        Assert.Equal(PlantStates.Ready, tree.fsm.State);
        Assert.Same(tree, w.Player.RipeTreeStoodIn);
        Assert.True(tree.stepOffSign!.ActiveSelf);
    }

    [Fact]
    public void StandingBetweenTwoTreesAsTheyRipen_HarvestsNeither_UntilBothAreTouchedAfresh()
    {
        var w = new PlayerWorld();
        var trees = w.Game.buildingsManager.strawberryTrees;
        var a = trees[0].GetBehaviour<Plant_>()!;
        var b = trees[1].GetBehaviour<Plant_>()!;
        var between = (trees[0].Transform.Position + trees[1].Transform.Position) * 0.5f;
        w.PlaceCharacter(between);
        foreach (var tree in new[] { a, b })
        {
            tree.SceneObject.SetActive(true);
            tree.fsm.ChangeState(PlantStates.GrowingPlant);
        }
        w.Seconds(MathF.Max(a.timeToGrowPlant, b.timeToGrowPlant) + a.timeToGrowFruits + 0.5f);
        Assert.Equal(0, w.Player.collectableQuantity);
        // One sign at a time, over the tree the character would harvest first.
        Assert.Equal(1, new[] { a, b }.Count(t => t.stepOffSign!.ActiveSelf));

        w.PlaceCharacter(between + new Vector3(0f, 0f, -6f));
        w.PlaceCharacter(between);
        Assert.Equal(2, w.Player.collectableQuantity);
        Assert.Equal(PlantStates.GrowingFruits, a.fsm.State);
        Assert.Equal(PlantStates.GrowingFruits, b.fsm.State);
    }
}
