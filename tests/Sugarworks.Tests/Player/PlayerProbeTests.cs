using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class PlayerProbeTests
{
    static readonly Vector3 Spot = new(40f, 0f, 40f);   // outside the farm's volumes

    static PlayerWorld WorldFacingPlusZ()
    {
        var w = new PlayerWorld();
        w.Player.Transform.Position = Spot;
        w.Player.model!.Transform.LocalRotation = Quaternion.Identity;
        return w;
    }

    static TriggerVolume Box(PlayerWorld w, string name, Vector3 centre, Vector3 size, int layer, bool trigger)
    {
        var obj = w.Scene.CreateObject(name, centre);
        obj.Layer = layer;
        var v = obj.AddBehaviour<TriggerVolume>().SetBox(Vector3.Zero, size);
        v.IsTrigger = trigger;
        w.Frames();   // volumes join the physics world at its next step
        return v;
    }

    [Fact]
    public void GroundProbeLiftsTheCharacterOntoTheGroundAndLooksAhead()
    {
        var w = WorldFacingPlusZ();
        int groundLayer = (int)Math.Log2(w.Game.layerGround);
        Box(w, "Step", Spot + new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f), groundLayer, trigger: false);

        Assert.True(w.Player.CheckGround());
        Assert.Equal(0.4f + 0.2f, w.Player.Transform.Position.Y, 4);
        Assert.Equal(Spot.X, w.Player.Transform.Position.X);

        // Far from the little step there is no ground under the ahead probe either.
        w.Player.Transform.Position = Spot + new Vector3(5f, 0f, 0f);
        Assert.False(w.Player.CheckGround());
        Assert.Equal(0f, w.Player.Transform.Position.Y);
    }

    [Theory]
    [InlineData(false, 0.3f, false)]   // a wall just ahead
    [InlineData(true, 0.3f, true)]     // a touch volume is no wall
    [InlineData(false, 2f, true)]      // a wall out of reach
    public void FrontProbeStopsOnlyAtSolidsWithinHalfAUnit(bool trigger, float gap, bool clear)
    {
        var w = WorldFacingPlusZ();
        Box(w, "Wall", Spot + new Vector3(0f, 0.5f, gap + 0.25f), new Vector3(2f, 1f, 0.5f), 0, trigger);
        Assert.Equal(clear, w.Player.CheckFront());
    }
}
