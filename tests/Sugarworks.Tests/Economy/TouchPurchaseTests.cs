/*
 * Moves the character's scene object onto or off a point and lets the scene's ticks do the rest;
 * no test here calls a point's enter or exit method itself. Each test builds its own EconomyWorld
 * with a starting sum, takes the standing time from the point's timeToBuy, and then checks the
 * record together with the point's own state.
 */
using System.Numerics;
using Sugarworks.Economy;

namespace Sugarworks.Tests.Economy;

/// <summary>Purchases made by putting the character on the farm's points: its touch volume and handlers do the rest.</summary>
public class TouchPurchaseTests
{
    [Fact]
    public void StandingOnTheMachinePoint_BuysIt_AndClosingItsVolumeIsNoDeparture()
    {
        var w = new EconomyWorld(100);
        var player = w.Game.player.SceneObject;
        var point = w.Point(BuildingType.Machine)!;

        player.Transform.Position = point.Transform.Position;
        w.RunFor(point.timeToBuy + 0.1);
        Assert.Equal(1, w.Record.machinesUnlocked);
        // A departure would stop the point's routine before its removal.
        w.RunFor(BuildingPoint_.MachineCloseSeconds);
        Assert.True(point.SceneObject.IsDestroyed);
        Assert.True(w.Buildings.shelves[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void WalkingAcrossATruckPoint_StartsAndStopsThePurchase()
    {
        var w = new EconomyWorld(1000);
        var player = w.Game.player.SceneObject;
        var point = w.Point(BuildingType.Truck)!;

        player.Transform.Position = point.Transform.Position;
        // Half the fill time is enough to have the routine running but too short for it to pay.
        w.RunFor(point.timeToBuy / 2);
        Assert.NotNull(point.buildingCoroutine);
        player.Transform.Position = point.Transform.Position + new Vector3(-4f, 0f, 0f);
        w.Frames(3);
        Assert.Null(point.buildingCoroutine);
        Assert.Equal(0f, point.fillImage!.FillAmount);
        Assert.Equal(0, w.Record.trucksUnlocked);
    }

    [Fact]
    public void StandingOnAnUpgradePlace_BuysOneLevel_AndSteppingOffLeavesIt()
    {
        var w = new EconomyWorld(1000);
        var player = w.Game.player.SceneObject;
        var point = w.Upgrade(UpgradeType.holdItens);

        player.Transform.Position = point.Transform.Position;
        // Three fill times in one stay would give level 3 if the point started over by itself; the
        // level must stop at 1.
        w.RunFor(point.timeToBuy * 3);
        Assert.True(point.active);
        Assert.Equal(1, w.Record.holdItensLevel);

        player.Transform.Position = point.Transform.Position + new Vector3(0f, 0f, -4f);
        w.Frames(3);
        Assert.False(point.active);
    }
}
