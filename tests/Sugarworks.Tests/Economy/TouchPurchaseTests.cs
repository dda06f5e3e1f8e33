using System.Numerics;
using Sugarworks.Economy;

namespace Sugarworks.Tests.Economy;

/// <summary>Purchases made by walking the character's touch volume onto the farm's points.</summary>
[Collection(GameHubCollection.Name)]
public class TouchPurchaseTests
{
    [Fact]
    public void StandingOnTheMachinePoint_BuysIt_AndClosingItsVolumeIsNoDeparture()
    {
        var w = new EconomyWorld(100);
        var player = w.Game.player.SceneObject;
        var toucher = player.AddBehaviour<PointToucher>();
        w.Frames(1);
        var point = w.Point(BuildingType.Machine)!;

        player.Transform.Position = point.Transform.Position;
        w.RunFor(point.timeToBuy + 0.1);
        Assert.Equal(1, w.Record.machinesUnlocked);
        w.RunFor(BuildingPoint_.MachineCloseSeconds);

        Assert.True(point.SceneObject.IsDestroyed);
        Assert.Equal(new[] { "enter BuildingPoint" }, toucher.Log);
        Assert.True(w.Buildings.shelves[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void WalkingOntoAnUpgradePlaceAndOff_BuysOneLevel_ThenLeavesIt()
    {
        var w = new EconomyWorld(1000);
        var player = w.Game.player.SceneObject;
        var toucher = player.AddBehaviour<PointToucher>();
        w.Frames(1);
        var point = w.Upgrade(UpgradeType.holdItens);

        player.Transform.Position = point.Transform.Position;
        w.RunFor(point.timeToBuy + 0.1);
        Assert.True(point.active);
        Assert.Equal(1, w.Record.holdItensLevel);

        player.Transform.Position = point.Transform.Position + new Vector3(0f, 0f, -4f);
        w.Frames(3);
        Assert.False(point.active);
        Assert.Equal(new[] { "enter UpgradePoint_holdItens", "exit UpgradePoint_holdItens" }, toucher.Log);
    }
}
