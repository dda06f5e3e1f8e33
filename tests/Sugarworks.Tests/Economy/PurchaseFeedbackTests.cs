/*
 * Checks what the player sees and hears at a purchase point: the raised price tag, the warning
 * when coins are short, and the sound and pulse of a new level. Enter and Exit let one test body
 * serve building and upgrade points alike. Money is set by hand around the point's price, and a
 * frame is run after each event before the texts and colours are read. Sounds are judged from the
 * recorded audio log, counting only entries added since the test noted its length.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Economy;

/// <summary>What a point shows while the character stands on it: its price raised above the character, what is missing, the celebration of a level.</summary>
public class PurchaseFeedbackTests
{
    static RecordingAudioOutput Audio(EconomyWorld w) => (RecordingAudioOutput)w.World.Services.Audio;

    /// <summary>
    /// Any text other than "building" selects the upgrade, so a misspelt row would still run, on
    /// the upgrade point.
    /// </summary>
    static PurchasePoint_ PointOf(EconomyWorld w, string kind) =>
        kind == "building" ? w.Point(BuildingType.Truck)! : w.Upgrade(UpgradeType.holdItens);

    /// <summary>
    /// Entering is called on the concrete types, so a base reference has to be cast first. A third
    /// kind of point would fail on the cast here and in Exit.
    /// </summary>
    static void Enter(PurchasePoint_ p)
    {
        if (p is BuildingPoint_ b) b.BuildingPointEnter();
        else ((UpgradePoint_)p).BuildingPointEnter();
    }

    static void Exit(PurchasePoint_ p)
    {
        if (p is BuildingPoint_ b) b.BuildingPointExit();
        else ((UpgradePoint_)p).BuildingPointExit();
    }

    [Theory]
    [InlineData("building", 1)]
    [InlineData("building", 7)]
    [InlineData("upgrade", 1)]
    [InlineData("upgrade", 30)]
    public void ArrivingTooPoor_ShowsThePriceInTheWarningColour_AndWhatIsMissing_WithARefusal_AndTakesNothing(string kind, int missing)
    {
        // The farm starts with no money, and the exact sum is set once the price is known: with 7
        // missing, the point must say "need 7 more".
        var w = new EconomyWorld(0);
        var point = PointOf(w, kind);
        int price = point.price;
        // Keeps the money set next from going below zero if a price is ever lower than the row's
        // missing coins.
        Assert.True(price >= missing);
        w.Game.Money = price - missing;
        // Kept from before the entry, so that the check after leaving proves the point's own
        // colour came back.
        var white = point.priceText!.Color;
        int heard = Audio(w).Log.Count;

        Enter(point);
        w.Frames(1);

        Assert.True(point.refused);
        Assert.Equal(missing, point.coinsShort);
        Assert.Equal(PurchasePoint_.WarningColor, point.priceText.Color);
        Assert.True(point.raisedTag!.ActiveSelf);
        Assert.Equal(point.priceText.Text, point.raisedPriceText!.Text);
        Assert.Equal(PurchasePoint_.WarningColor, point.raisedPriceText.Color);
        Assert.True(point.needText!.SceneObject.ActiveSelf);
        Assert.Equal($"need {missing} more", point.needText.Text);
        // Exactly one refusal may follow the entry, and it must sound from the point's own
        // position.
        var refusal = Assert.Single(Audio(w).Log.Skip(heard), p => p.Clip == ClipLibrary.Refuse);
        Assert.Equal(point.Transform.Position, refusal.Position);

        // Standing on: nothing is taken, nothing fills.
        w.RunFor(point.timeToBuy * 3);
        Assert.Equal(price - missing, w.Game.Money);
        Assert.Equal(0f, point.fillImage!.FillAmount);
        Assert.False(point.SceneObject.IsDestroyPending);

        Exit(point);
        w.Frames(1);
        Assert.False(point.refused);
        Assert.Equal(white, point.priceText.Color);
        Assert.False(point.raisedTag.ActiveSelf);
    }

    [Theory]
    [InlineData("building")]
    [InlineData("upgrade")]
    public void ArrivingWithEnough_RaisesThePriceWithoutWarningOrRefusal(string kind)
    {
        var w = new EconomyWorld(10_000);
        var point = PointOf(w, kind);
        int heard = Audio(w).Log.Count;
        Enter(point);
        w.Frames(1);
        Assert.False(point.refused);
        Assert.True(point.raisedTag!.ActiveSelf);
        Assert.Equal(point.priceText!.Text, point.raisedPriceText!.Text);
        Assert.Equal(Color.White, point.raisedPriceText.Color);
        Assert.False(point.needText!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(Audio(w).Log.Skip(heard), p => p.Clip == ClipLibrary.Refuse);
    }

    /// <summary>
    /// A rewarded ad gives the level within one frame, while paying needs the whole fill time. Both
    /// ways must end in the same state, so they share the checks below.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelBought_ByCoinsOrByAReward_SoundsAtThePoint_AndPulsesTheNewLevelText(bool reward)
    {
        var w = new EconomyWorld(10_000);
        var point = w.Upgrade(UpgradeType.machineSpeed);
        int heard = Audio(w).Log.Count;
        if (reward)
        {
            point.BuildingPointEnter();
            w.Ads.RaiseRewarded();
            w.Frames(1);
        }
        else
        {
            point.BuildingPointEnter();
            w.RunFor(point.timeToBuy + 2 * FarmWorld.Step);
        }
        Assert.Equal(1, w.Record.machineSpeedLevel);
        // The text shows one more than the stored level: level 1 reads "LVL 2".
        Assert.Equal("LVL 2", point.levelText!.Text);
        var sound = Assert.Single(Audio(w).Log.Skip(heard), p => p.Clip == ClipLibrary.LevelUp);
        Assert.Equal(point.Transform.Position, sound.Position);

        // The level on the raised tag too: the character standing on the panel hides the panel's own.
        Assert.Equal("LVL 2", point.raisedLevelText!.Text);
        w.RunFor(UpgradePoint_.LevelPulseSeconds * 0.8);
        // At 0.8 of the pulse both texts must still be clearly enlarged, which a pulse that never
        // began would fail. Two more pulse lengths bring them back to exactly one, so no leftover
        // scale stays on the labels.
        Assert.True(point.levelText.Transform.LocalScale.X > 1.2f, $"scale {point.levelText.Transform.LocalScale.X}");
        Assert.True(point.raisedLevelText.Transform.LocalScale.X > 1.2f);
        w.RunFor(UpgradePoint_.LevelPulseSeconds * 2);
        Assert.Equal(Vector3.One, point.levelText.Transform.LocalScale);
        Assert.Equal(Vector3.One, point.raisedLevelText.Transform.LocalScale);
        // The raised tag follows the new price.
        Assert.Equal(point.priceText!.Text, point.raisedPriceText!.Text);
    }

    [Fact]
    public void AFreeLevelWhileRefused_TheWarningFollowsTheNewPrice_WithoutASecondRefusal()
    {
        var w = new EconomyWorld(0);
        var point = w.Upgrade(UpgradeType.unloadSpeed);
        w.Game.Money = point.price - 5;
        point.BuildingPointEnter();
        w.Frames(1);
        Assert.Equal(5, point.coinsShort);
        // The count includes the refusal from arriving, so finding the same number later shows
        // that the free level caused no second one.
        int refusals = Audio(w).Log.Count(p => p.Clip == ClipLibrary.Refuse);

        w.Ads.RaiseRewarded();
        w.Frames(1);

        Assert.Equal(1, w.Record.unloadSpeedLevel);
        Assert.True(point.refused);
        // The reward costs nothing, so the money is unchanged and the shortage has to be worked
        // out again from the next level's price.
        Assert.Equal(point.price - w.Game.Money, point.coinsShort);
        Assert.Equal($"need {point.coinsShort} more", point.needText!.Text);
        Assert.Equal(refusals, Audio(w).Log.Count(p => p.Clip == ClipLibrary.Refuse));

        // Rich enough for the next level after all: the warning goes.
        w.Game.Money = 100_000;
        // The character has not left the point, so the warning must clear through the update that
        // follows the new level, not through an exit.
        w.Ads.RaiseRewarded();
        w.Frames(1);
        Assert.False(point.refused);
        Assert.Equal(Color.White, point.raisedPriceText!.Color);
    }
}
