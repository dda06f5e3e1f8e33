/*
 * Starts whole farms from a save string and checks how far the camera zooms out and where it
 * looks. Farm fills a settings store, begins a world on it and runs it until the view has settled;
 * Frame then finds the camera behaviour whose zoom, extent, footprint and look point are read. The
 * footprints are worked out with Aspect, which must stay equal to the screen size that Farm sets.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

/// <summary>The farm's camera as a player meets it: zoomed out as far as the farm has grown, leaning towards the goal.</summary>
public class FarmViewTests
{
    const string Fresh = "";
    const string MidGame = "{\"money\":89,\"upgrades\":{\"shelfsUnlocked\":4,\"machinesUnlocked\":4,\"trucksUnlocked\":2,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":2,\"maxLevel\":10}}";
    const string WholeFarm = "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"maxLevel\":10}}";

    /// <summary>
    /// The store is filled before the world is made from it. A non-empty save also marks steps 0 to
    /// 5 and the tutorial as done. A null zoom leaves the zoom key unset, and that is the state in
    /// which the zoom follows the farm.
    /// </summary>
    static FarmWorld Farm(string save, string? zoom = null)
    {
        var store = new MemorySettingsStore();
        if (save.Length > 0)
        {
            store.SetString("saveObject", save);
            for (int s = 0; s < 6; s++) store.SetInt("step" + s, 1);
            store.SetInt("TutorialComplete", 1);
        }
        if (zoom != null) store.SetString(CameraFrame_.ZoomSettingKey, zoom);
        var world = new FarmWorld(store).Begin();
        world.Scene.Input.ScreenWidth = 1280;
        world.Scene.Input.ScreenHeight = 666;
        // The zoom eases towards its goal, so reading it after only a few frames would catch it on
        // the way.
        world.Frames(90);
        return world;
    }

    static CameraFrame_ Frame(FarmWorld w) => w.Scene.FindBehaviour<CameraFrame_>()!;

    const float Aspect = 1280f / 666;

    [Fact]
    public void UntilThePlayerZooms_TheViewGrowsWithTheFarm_AndHoldsWhatItHas()
    {
        float fresh = Frame(Farm(Fresh)).Zoom, mid = Frame(Farm(MidGame)).Zoom;
        var wholeWorld = Farm(WholeFarm);
        var whole = Frame(wholeWorld);
        Assert.True(fresh >= FarmLayout.CameraDefaultZoom - 1e-4f, $"a fresh farm's zoom {fresh}");
        // (Mid-game, the points still standing reach about as far as the whole farm's buildings do.)
        Assert.True(mid > fresh + 0.05f, $"mid-game {mid} against a fresh farm's {fresh}");
        Assert.True(whole.Zoom > fresh + 0.05f, $"the whole farm {whole.Zoom} against a fresh farm's {fresh}");

        // Looking at the middle of what the farm has, everything it has is on screen: docks, shelves, upgrade pads.
        var extent = whole.Extent;
        var f = whole.Footprint(whole.DistanceFor(whole.Zoom, Aspect), Aspect);
        // The view covers a strip of ground that is narrower near the camera than far from it. The
        // two half-widths add up to its width midway: halves of 8 and 12 mean edges of 16 and 24,
        // and 20 between them.
        Assert.True(f.FarZ - f.NearZ >= extent.Size.Z - 0.01f && f.NearHalfWidth + f.FarHalfWidth >= extent.Size.X - 0.01f);
        Assert.True(extent.Max.Z >= FarmLayout.DockZ && extent.Min.X <= FarmLayout.UpgradePlaces[0].X, $"{extent.Min}..{extent.Max} leaves out the docks or the upgrade pads");
        Assert.True(whole.ZoomFollowsFarm);
    }

    [Fact]
    public void AZoomThePlayerChoseIsKept_HoweverBigTheFarm()
    {
        var world = Farm(WholeFarm, zoom: "0.2");
        Assert.Equal(0.2f, Frame(world).Zoom, 3);
        Assert.False(Frame(world).ZoomFollowsFarm);

        var chosenNow = Farm(WholeFarm);
        // One frame of zoom input is enough to count as the player's choice. It is cleared before
        // the 60 frames below, so any drift in them would mean the zoom had gone back to following
        // the farm.
        chosenNow.Scene.Input.Zoom = 1;
        chosenNow.Frames(1);
        chosenNow.Scene.Input.Zoom = 0;
        float after = Frame(chosenNow).Zoom;
        chosenNow.Frames(60);
        Assert.Equal(after, Frame(chosenNow).Zoom, 4);
        Assert.False(Frame(chosenNow).ZoomFollowsFarm);
    }

    [Fact]
    public void TheViewLeansTowardsAGoalOutOfSight_KeepingTheCharacterInView_AndNotWhenTheGoalShows()
    {
        var world = Farm(Fresh);
        var frame = Frame(world);
        var goal = world.Object("Tutorial").GetBehaviour<Sugarworks.Tutorial.GoalLine_>()!;
        Assert.True(goal.goalPlace.HasValue, "a fresh farm's first goal has a place");
        var place = goal.goalPlace!.Value;
        var player = world.Game.player;

        // Across the yard from the goal: the look point moves towards it, less than the reach allows.
        var away = new Vector3(22f, 0f, -14f);
        player.Transform.Position = away;
        // The follow rig is moved along with the character, so the frames that follow settle the
        // lean and are not spent on the rig catching up.
        world.Game.cameraFollow.Transform.Position = away;
        world.Frames(240);
        var rig = frame.Transform.Position;
        var lean = frame.LookPoint - rig;
        var toGoal = place - player.Transform.Position;
        Assert.True(lean.Length() > 1f, $"no lean towards the goal at {place}: {lean}");
        // Measures along the ground only, so the height of the goal's place does not count as
        // distance.
        float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
        Assert.True(Flat(frame.LookPoint, place) < Flat(rig, place) - 1f, $"lean {lean} does not bring the view nearer {toGoal}");
        var f = frame.Footprint(frame.Distance, Aspect);
        Assert.True(CameraFrame_.InSight(f, player.Transform.Position - frame.LookPoint), "the character left the view");
        // The lean in depth is capped at a share of half the visible depth: with 20 units in view,
        // at most 10 times LeanReach.
        Assert.True(MathF.Abs(lean.Z) <= (f.FarZ - f.NearZ) * 0.5f * CameraFrame_.LeanReach + 0.01f);

        // Standing a few steps from the goal (off its point, so nothing is bought), the view does not lean.
        var near = place with { X = place.X + 3f, Y = 0f, Z = place.Z - 3f };
        player.Transform.Position = near;
        world.Game.cameraFollow.Transform.Position = near;
        world.Frames(240);
        Assert.True((frame.LookPoint - frame.Transform.Position).Length() < 0.2f);
    }
}
