/*
 * Checks how GroundCover picks the ground slab out of a scene's parts and decides whether it fills
 * the whole picture. Most tests hand parts to CoverOf, build a camera with View, then compare
 * Found and Covers with what the geometry dictates. The meadow spans x from -85 to 85 and z from
 * -60 to 80, and the eye positions are chosen against those edges. The last test runs the same
 * check on a farm built from a save, seen through its own camera.
 */
using System.Numerics;
using Sugarworks.Desktop.Rendering;
using Sugarworks.Economy;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Render;

public class GroundCoverTests
{
    // The farm's meadow: 170 × 140 units, its top just under the yard.
    static readonly Matrix4x4 Meadow = Matrix4x4.CreateScale(170f, 0.1f, 140f) * Matrix4x4.CreateTranslation(0f, -0.08f, 10f);

    /// <summary>A 16:9 view from <paramref name="position"/>, pitched down by <paramref name="pitch"/> degrees.</summary>
    static ViewProjection View(Vector3 position, float pitch, float yaw = 0f) =>
        new(position, Rotations.Euler(pitch, yaw, 0f), 40f, 16f / 9f, 0.3f, 300f);

    static GroundCover CoverOf(params (MeshShape shape, Matrix4x4 placed, bool seeThrough)[] parts)
    {
        var cover = new GroundCover();
        foreach (var (shape, placed, seeThrough) in parts) cover.Consider(shape, placed, seeThrough);
        return cover;
    }

    /// <summary>
    /// The last value is the expected answer. Two rows test the edge at x = 85: an eye at 160 is 75
    /// units outside, while one at 84.5 stands over the meadow but so close to its edge that rays
    /// to one side miss it, steep pitch or not.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Views() => new()
    {
        { "the game's camera, high over the farm looking down", new Vector3(0f, 22f, -18f), 55f, true },
        { "looking at the horizon", new Vector3(0f, 22f, -18f), 5f, false },
        { "looking up", new Vector3(0f, 22f, -18f), -30f, false },
        { "under the ground", new Vector3(0f, -2f, 0f), 60f, false },
        { "beyond the meadow's edge", new Vector3(160f, 22f, 0f), 55f, false },
        { "low over the edge, half the picture past it", new Vector3(84.5f, 3f, 0f), 70f, false },
        { "straight down from on high", new Vector3(10f, 60f, 10f), 90f, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheMeadowCoversAPictureOnlyWhenEveryCornerLooksDownOntoIt(string view, Vector3 eye, float pitch, bool covered)
    {
        // Found is asserted first, so a false from Covers can only come from the view and not from
        // a slab that was never accepted.
        var cover = CoverOf((MeshShape.Box, Meadow, false));
        Assert.True(cover.Found, view);
        Assert.Equal(covered, cover.Covers(View(eye, pitch)));
    }

    [Fact]
    public void AGroundTooFarAwayIsClippedAndCoversNothing()
    {
        // Both views share eye and pitch and differ only in the far distance. Along the middle of
        // the picture the ground is 22 / sin 55°, about 27 units away: within 300, but past 20.
        var cover = CoverOf((MeshShape.Box, Meadow, false));
        var eye = new Vector3(0f, 22f, -18f);
        var near = new ViewProjection(eye, Rotations.Euler(55f, 0f, 0f), 40f, 16f / 9f, 0.3f, 300f);
        var shortSight = new ViewProjection(eye, Rotations.Euler(55f, 0f, 0f), 40f, 16f / 9f, 0.3f, 20f);
        Assert.True(cover.Covers(near));
        Assert.False(cover.Covers(shortSight));
    }

    /// <summary>
    /// Every row is as wide as the meadow or wider in shape data, so a refusal comes from opacity,
    /// rotation, thickness or shape, not from smallness.
    /// </summary>
    public static TheoryData<string, MeshShape, Matrix4x4, bool> NotGround() => new()
    {
        { "see-through", MeshShape.Box, Meadow, true },
        { "turned", MeshShape.Box, Matrix4x4.CreateRotationY(0.3f) * Meadow, false },
        { "thick: a building", MeshShape.Box, Matrix4x4.CreateScale(170f, 3f, 140f), false },
        { "round", MeshShape.Sphere, Meadow, false },
    };

    [Theory]
    [MemberData(nameof(NotGround))]
    public void OnlyAnOpaqueLevelSlabSquareToTheAxesCounts(string why, MeshShape shape, Matrix4x4 placed, bool seeThrough)
    {
        var cover = CoverOf((shape, placed, seeThrough));
        Assert.False(cover.Found, why);
        Assert.False(cover.Covers(View(new Vector3(0f, 22f, -18f), 55f)));
    }

    [Fact]
    public void TheWidestSlabIsTheGroundWhateverComesFirstAndClearForgetsIt()
    {
        // The narrow path comes both before and after the meadow, so neither keeping the first
        // slab nor keeping the last would pass.
        var path = Matrix4x4.CreateScale(3f, 0.1f, 40f);
        var cover = CoverOf((MeshShape.Box, path, false), (MeshShape.Box, Meadow, false), (MeshShape.Box, path, false));
        Assert.True(cover.Covers(View(new Vector3(0f, 22f, -18f), 55f)));
        cover.Clear();
        Assert.False(cover.Found);
        Assert.False(cover.Covers(View(new Vector3(0f, 22f, -18f), 55f)));
    }

    [Fact]
    public void TheBuiltFarmsMeadowHidesTheSkyFromItsOwnCamera()
    {
        // The save must be in the store before the farm is built from it, so that the unlocked
        // buildings stand in the scene.
        var store = new MemorySettingsStore();
        store.SetString(Sugarworks.Game.SaveSystem_.SaveKey,
            "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"maxLevel\":10}}");
        var world = new FarmWorld(store).Begin();
        world.Frames(2);
        var collector = new SceneCollector();
        collector.Collect(world.Scene);
        var cover = new GroundCover();
        foreach (var item in collector.Static)
            foreach (var (part, material, placed) in item.Parts) cover.Consider(part.Shape, placed, SurfaceGroups.SeeThrough(material));
        Assert.True(cover.Found);
        var camera = Assert.IsType<Camera>(collector.Camera);
        // Both a wide and a narrower window are checked, since the picture's shape moves the
        // corners that must land on the meadow.
        Assert.True(cover.Covers(ViewProjection.For(camera, 16f / 9f)));
        Assert.True(cover.Covers(ViewProjection.For(camera, 4f / 3f)));
    }
}
