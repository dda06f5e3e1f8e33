/*
 * Drives upgrade points through visits, purchases and rewarded videos, and checks what each leaves
 * in the record, the stored save, the analytics events and the point's texts. Most tests call
 * BuildingPointEnter and BuildingPointExit directly or go through the world's Buy, then run game
 * time in multiples of timeToBuy. Levels count from zero in the record while the texts show one
 * more, and level 9 is the top, where both texts turn to MAX. The static helpers at the end map an
 * UpgradeType to its level, price or curve, so one theory can cover the types.
 */
using System.Numerics;
using Sugarworks.Economy;
using Sugarworks.Game;

namespace Sugarworks.Tests.Economy;

public class UpgradePointTests
{
    /// <summary>
    /// Each row has a price of its own, so a point reading another type's curve would show the
    /// wrong number. With 31 the curve starts at 31.75, which truncates to 31 but would round to
    /// 32.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.machineSpeed, "Machine Speed", 31)]
    [InlineData(UpgradeType.unloadSpeed, "Unload Speed", 42)]
    [InlineData(UpgradeType.machineItens, "Machine Capacity", 53)]
    [InlineData(UpgradeType.holdItens, "Carry Capacity", 64)]
    [InlineData(UpgradeType.helper, "Helper", 75)]
    [InlineData(UpgradeType.characterSpeed, "Character Speed", 86)]
    public void FreshRecord_ShowsTheNameTheFirstLevelAndThePriceAtKeyZero(UpgradeType type, string name, int price)
    {
        // A price curve of the test's own, starting a fraction above the price: the point shows it truncated.
        var w = new EconomyWorld(prices: p => SetCurveOf(p, type, Sugarworks.Platform.ValueCurve.Linear(0f, price + 0.75f, 1f, 9000f)));
        var point = w.Upgrade(type);
        Assert.Equal((name, "LVL 1", price.ToString()), (point.upgradeNameText!.Text, point.levelText!.Text, point.priceText!.Text));
        Assert.Equal(price, point.price);
        Assert.False(point.levelMax);
        Assert.Equal("UpgradePoint", point.Tag);
        Assert.False(point.adImages!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The reported type is the enum member's name, except that helper is reported as helpers. The
    /// level in the event is the one just reached, not the one shown on the point.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.machineSpeed, "type=machineSpeed;level=1;")]
    [InlineData(UpgradeType.unloadSpeed, "type=unloadSpeed;level=1;")]
    [InlineData(UpgradeType.machineItens, "type=machineItens;level=1;")]
    [InlineData(UpgradeType.holdItens, "type=holdItens;level=1;")]
    [InlineData(UpgradeType.helper, "type=helpers;level=1;")]
    [InlineData(UpgradeType.characterSpeed, "type=characterSpeed;level=1;")]
    public void BuyingWithExactlyThePrice_RaisesTheLevel_ReportsIt_AndWritesTheRecordAtOnce(UpgradeType type, string parameters)
    {
        var w = new EconomyWorld();
        var point = w.Upgrade(type);
        // Money equal to the price is the boundary: a check that asked for more than the price
        // would refuse this purchase, and the balance must end at exactly 0.
        w.Game.Money = point.price;

        w.Buy(point);

        Assert.Equal(0, w.Game.Money);
        Assert.Equal(1, LevelOf(w.Record, type));
        Assert.Equal(("Upgrade", parameters), w.Analytics.Events[^1]);
        // Written at once, not after the money's save delay.
        Assert.Equal(1, LevelOf(w.Stored.upgrades, type));
        Assert.Equal(0, w.Stored.money);
        // PriceOf is read after the purchase, so it gives the price of the following level, which
        // both the text and the point's price must have moved on to.
        Assert.Equal(("LVL 2", PriceOf(w.Record, type).ToString()), (point.levelText!.Text, point.priceText!.Text));
        Assert.Equal(PriceOf(w.Record, type), point.price);
        Assert.Equal(0f, point.fillImage!.FillAmount);
    }

    [Fact]
    public void HelperAndCharacterSpeed_RunTheirFollowUps()
    {
        var w = new EconomyWorld(10_000);
        w.Buy(w.Upgrade(UpgradeType.helper));
        w.Frames(1);
        Assert.Single(w.World.Scene.Roots, r => r.Name == "Helper");

        w.Buy(w.Upgrade(UpgradeType.characterSpeed));
        Assert.Equal(w.Record.characterSpeedValue, w.Game.player!.currentSpeed);
        // Guards the check above: without it, a speed that stayed at its level zero value in both
        // places would pass.
        Assert.NotEqual(w.Game.priceManager.characterSpeed.Evaluate(0f), w.Game.player.currentSpeed);
    }

    [Fact]
    public void OneVisit_BuysOneLevel_TheNextNeedsSteppingOffAndOn()
    {
        var w = new EconomyWorld(10_000);
        var point = w.Upgrade(UpgradeType.holdItens);
        // Enters once and stays for four fill times, so a routine that looped would reach level 4
        // with this much money.
        point.BuildingPointEnter();
        w.RunFor(point.timeToBuy * 4);
        Assert.Equal(1, w.Record.holdItensLevel);

        // Leaving ends the first visit, which is what allows the next purchase to start.
        point.BuildingPointExit();
        w.Buy(point);
        Assert.Equal(2, w.Record.holdItensLevel);
    }

    [Fact]
    public void TooPoor_OrLeavingHalfway_BuysNothing_AndLeavingHidesTheOffer()
    {
        var w = new EconomyWorld(10);
        w.Ads.RewardedReady = true;
        var point = w.Upgrade(UpgradeType.machineSpeed);
        point.BuildingPointEnter();
        Assert.True(point.adImages!.SceneObject.ActiveSelf);
        // Two fill times give the routine every chance to complete; with 10 in hand it must end
        // with the fill back at zero and the money untouched.
        w.RunFor(point.timeToBuy * 2);
        Assert.Equal((0, 10), (w.Record.machineSpeedLevel, w.Game.Money));
        Assert.Equal(0f, point.fillImage!.FillAmount);
        point.BuildingPointExit();

        // The money is raised between visits, so the second half fails to buy only because of
        // leaving early, not because of the price.
        w.Game.Money = 10_000;
        point.BuildingPointEnter();
        w.RunFor(point.timeToBuy / 2);
        // Time advances in steps of a sixtieth of a second, so the fill at half time is checked
        // within a band rather than for exactly 0.5.
        Assert.InRange(point.fillImage.FillAmount, 0.4f, 0.6f);
        point.BuildingPointExit();
        Assert.Equal((0f, 0f), (point.fillImage.FillAmount, point.currentTimeToBuy));
        Assert.False(point.adImages.SceneObject.ActiveSelf);
        Assert.False(point.active);
        // Half a fill was already done before leaving, so a routine that was merely hidden and not
        // stopped would finish within this wait.
        w.RunFor(point.timeToBuy);
        Assert.Equal(0, w.Record.machineSpeedLevel);
    }

    [Fact]
    public void AtTheTopLevelFromTheStart_ShowsMax_AndArrivalStartsNothing()
    {
        // Starts the record at level 9 with a rewarded video ready and plenty of money, so being
        // at the top is the only thing left to hold back the purchase and the offer.
        var w = new EconomyWorld(100_000, u => u.helpersLevel = 9);
        w.Ads.RewardedReady = true;
        var point = w.Upgrade(UpgradeType.helper);
        Assert.True(point.levelMax);
        Assert.Equal(("MAX", "MAX"), (point.levelText!.Text, point.priceText!.Text));
        // The text says MAX, yet the price field still follows the record.
        Assert.Equal(w.Record.helpersPrice, point.price);

        point.BuildingPointEnter();
        Assert.Null(point.buildingCoroutine);
        Assert.False(point.adImages!.SceneObject.ActiveSelf);
        w.RunFor(point.timeToBuy * 2);
        Assert.Equal((9, 100_000), (w.Record.helpersLevel, w.Game.Money));
    }

    [Fact]
    public void TheLastLevelBought_TurnsBothTextsToMax_AndTakesTheOfferAway()
    {
        // Level 8 is the last one that can be raised: the text shows 8 + 1 = 9, and one purchase
        // leads to 9 in the record and MAX on the point.
        var w = new EconomyWorld(100_000, u => u.holdItensLevel = 8);
        w.Ads.RewardedReady = true;
        var point = w.Upgrade(UpgradeType.holdItens);
        Assert.Equal("LVL 9", point.levelText!.Text);

        point.BuildingPointEnter();
        Assert.True(point.adImages!.SceneObject.ActiveSelf);
        // Three extra steps, 0.05 seconds, cover the frames around the end of the fill, when the
        // purchase is made.
        w.RunFor(point.timeToBuy + 3 * FarmWorld.Step);
        Assert.Equal(9, w.Record.holdItensLevel);
        Assert.True(point.levelMax);
        Assert.Equal(("MAX", "MAX"), (point.levelText.Text, point.priceText!.Text));
        Assert.False(point.adImages.SceneObject.ActiveSelf);

        // A reward arriving now gives nothing beyond the top.
        w.Ads.RaiseRewarded();
        Assert.Equal(9, w.Record.holdItensLevel);
    }

    [Fact]
    public void RewardedVideo_GivesTheStandingPointAFreeLevel_ReportedBeforeTheView_AndWrittenAtOnce()
    {
        var w = new EconomyWorld(5);
        w.Ads.RewardedReady = true;
        var point = w.Upgrade(UpgradeType.machineSpeed);
        var other = w.Upgrade(UpgradeType.holdItens);
        var button = point.adImages!;
        w.RunFor(1.0);
        // The button's scale has reached its pulse size on all three axes after one second,
        // although nobody has entered the point yet.
        Assert.True(Vector3.Distance(new Vector3(UpgradePoint_.AdPulseScale), button.Transform.LocalScale) < 0.01f);

        point.BuildingPointEnter();
        Assert.True(button.SceneObject.ActiveSelf);
        // Set by hand so that the check after RewardedAd can see the drag being ended.
        w.Game.virtualJoystick.dragging = true;
        point.RewardedAd();
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.False(w.Game.virtualJoystick.dragging);
        Assert.Equal("showRewardedVideo", w.Ads.Calls[^1]);

        // Counted after the video was requested, so the comparison below sees just the events of
        // the reward, in order: the upgrade first, the view second.
        int events = w.Analytics.Events.Count;
        w.Ads.RaiseRewarded();
        Assert.Equal(1, w.Record.machineSpeedLevel);
        // Both points exist when the reward arrives; only the entered one may take it.
        Assert.Equal(0, w.Record.holdItensLevel);
        Assert.Equal(5, w.Game.Money);
        Assert.Equal(new[] { ("Upgrade", (string?)"type=machineSpeed;level=1;"), ("rewardedAdViewed", null) }, w.Analytics.Events.Skip(events));
        Assert.Equal(1, w.Stored.upgrades.machineSpeedLevel);
        Assert.Equal("LVL 2", point.levelText!.Text);
        Assert.Equal("LVL 1", other.levelText!.Text);
        // The offer shows again only on the next arrival.
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RewardWhileStandingOnNoPoint_ChangesNothing()
    {
        var w = new EconomyWorld(5);
        var point = w.Upgrade(UpgradeType.characterSpeed);
        // Entering and leaving first makes this stricter than a point never visited: the point
        // must also forget that it was the one stood on.
        point.BuildingPointEnter();
        point.BuildingPointExit();
        int events = w.Analytics.Events.Count;
        w.Ads.RaiseRewarded();
        Assert.Equal(events, w.Analytics.Events.Count);
        Assert.Equal(0, w.Record.characterSpeedLevel);
    }

    [Fact]
    public void RewardDuringAFill_RestartsTheFill_WhichThenBuysTheFollowingLevel()
    {
        var w = new EconomyWorld(10_000);
        var point = w.Upgrade(UpgradeType.unloadSpeed);
        point.BuildingPointEnter();
        w.RunFor(point.timeToBuy / 2);
        w.Ads.RaiseRewarded();
        Assert.Equal(1, w.Record.unloadSpeedLevel);
        Assert.Equal((0f, 0f), (point.fillImage!.FillAmount, point.currentTimeToBuy));
        // Read after the reward, so this is the price of going from level 1 to level 2, the only
        // one the fill will charge.
        int secondLevelPrice = point.price;

        // The fill was at 0.5 when the reward came. Had it carried on, 0.5 + 0.8 = 1.3 fill times
        // would have bought by now; restarted, it stands at 0.8 and has not.
        w.RunFor(point.timeToBuy * 0.8);
        Assert.Equal(1, w.Record.unloadSpeedLevel);
        w.RunFor(point.timeToBuy * 0.2 + 3 * FarmWorld.Step);
        Assert.Equal(2, w.Record.unloadSpeedLevel);
        Assert.Equal(10_000 - secondLevelPrice, w.Game.Money);
    }

    [Fact]
    public void RewardReachingTheTopDuringAFill_LeavesTheFillWithoutPayment()
    {
        // The reward takes level 8 to 9 while a fill is halfway. The fill then has nothing left to
        // buy, so the 10,000 must still be whole after two more fill times.
        var w = new EconomyWorld(10_000, u => u.machineItensLevel = 8);
        var point = w.Upgrade(UpgradeType.machineItens);
        point.BuildingPointEnter();
        w.RunFor(point.timeToBuy / 2);
        w.Ads.RaiseRewarded();
        Assert.True(point.levelMax);
        w.RunFor(point.timeToBuy * 2);
        Assert.Equal((9, 10_000), (w.Record.machineItensLevel, w.Game.Money));
    }

    [Fact]
    public void PointsOfAnUnloadedScene_HearNoMoreRewards()
    {
        var w = new EconomyWorld(5);
        var point = w.Upgrade(UpgradeType.machineSpeed);
        // Held in a local because it is read again after the scene has been unloaded.
        var record = w.Record;
        // The point is entered before the unload, so a reward handler left subscribed would have a
        // standing point to upgrade and would be noticed.
        point.BuildingPointEnter();
        w.World.Scene.Unload();
        int events = w.Analytics.Events.Count;
        w.Ads.RaiseRewarded();
        Assert.Equal(events, w.Analytics.Events.Count);
        Assert.Equal(0, record.machineSpeedLevel);
    }

    /// <summary>
    /// The last arm takes characterSpeed and any value not named above it. A new UpgradeType needs
    /// its own arm here and in PriceOf, or the tests would read the character speed's figures for
    /// it.
    /// </summary>
    static int LevelOf(Upgrades_ u, UpgradeType type) => type switch
    {
        UpgradeType.machineSpeed => u.machineSpeedLevel,
        UpgradeType.unloadSpeed => u.unloadSpeedLevel,
        UpgradeType.machineItens => u.machineItensLevel,
        UpgradeType.holdItens => u.holdItensLevel,
        UpgradeType.helper => u.helpersLevel,
        _ => u.characterSpeedLevel,
    };

    static int PriceOf(Upgrades_ u, UpgradeType type) => type switch
    {
        UpgradeType.machineSpeed => u.machineSpeedPrice,
        UpgradeType.unloadSpeed => u.unloadSpeedPrice,
        UpgradeType.machineItens => u.machineItensPrice,
        UpgradeType.holdItens => u.holdItensPrice,
        UpgradeType.helper => u.helpersPrice,
        _ => u.characterSpeedPrice,
    };

    /// <summary>
    /// Replaces one curve and leaves the others as they were. It is called from the world's prices
    /// callback, before the test looks up the point whose price it checks.
    /// </summary>
    static void SetCurveOf(PriceManager_ p, UpgradeType type, Sugarworks.Platform.ValueCurve curve)
    {
        switch (type)
        {
            case UpgradeType.machineSpeed: p.machineSpeedPrice = curve; break;
            case UpgradeType.unloadSpeed: p.unloadSpeedPrice = curve; break;
            case UpgradeType.machineItens: p.machineItensPrice = curve; break;
            case UpgradeType.holdItens: p.holdItensPrice = curve; break;
            case UpgradeType.helper: p.helpersPrice = curve; break;
            default: p.characterSpeedPrice = curve; break;
        }
    }

    static Sugarworks.Platform.ValueCurve CurveOf(PriceManager_ p, UpgradeType type) => type switch
    {
        UpgradeType.machineSpeed => p.machineSpeedPrice,
        UpgradeType.unloadSpeed => p.unloadSpeedPrice,
        UpgradeType.machineItens => p.machineItensPrice,
        UpgradeType.holdItens => p.holdItensPrice,
        UpgradeType.helper => p.helpersPrice,
        _ => p.characterSpeedPrice,
    };
}
