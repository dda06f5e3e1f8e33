/*
 * Runs a fully unlocked farm and checks that each sale shelf's coin pile can be seen, reached and
 * collected. WholeFarmWorld loads the farm from a saved record and stops the customers, so that
 * coins come only from SpawnMoney calls in the tests. MarkOf gives the floor mark's bounds, Within
 * tests points against them, and WalkTo drives the character there through stick input and real
 * frames. Money must therefore change through the game's own touch handling, which the tests never
 * call directly.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Economy;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Tests.Economy;

/// <summary>The coin piles by the sale shelves as a player finds them: a mark on the floor, coins on it, money when stepped on.</summary>
public class CoinPileMarkTests
{
    /// <summary>
    /// Money starts at 0 and every building count is above zero, with six shelves, so the loops
    /// over shelves have six piles to visit.
    /// </summary>
    const string WholeFarm = "{\"money\":0,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"characterSpeedLevel\":9,\"maxLevel\":10}}";

    /// <summary>
    /// The record, the six step keys and the tutorial key must be in the store before Begin,
    /// because the farm starts from what it finds there. The frames that follow let the load finish
    /// before a test touches the shelves.
    /// </summary>
    static FarmWorld WholeFarmWorld()
    {
        var store = new MemorySettingsStore();
        store.SetString("saveObject", WholeFarm);
        for (int s = 0; s < 6; s++) store.SetInt("step" + s, 1);
        store.SetInt("TutorialComplete", 1);
        var world = new FarmWorld(store).Begin();
        world.Frames(3);
        // Only the test pays: no customer adds coins behind its back.
        world.Game.clientSpawner.Enabled = false;
        return world;
    }

    /// <summary>
    /// The assertion names the shelf when the behaviour or its mat is absent, and it is what allows
    /// the null-forgiving reads after it.
    /// </summary>
    static Bounds MarkOf(Building_ shelf)
    {
        var mat = shelf.moneyPoint.SceneObject.GetBehaviour<TouchMat_>();
        Assert.True(mat?.mat != null, $"{shelf.SceneObject.Name}: its coin pile has no mark on the floor");
        return mat!.mat!.WorldBounds;
    }

    /// <summary>
    /// Compares X and Z only, so a coin's height does not matter. The inset narrows the rectangle
    /// on all four sides: 0.14, half of a 0.28 coin, demands that the whole coin fits and not just
    /// its middle.
    /// </summary>
    static bool Within(Bounds outer, Vector3 point, float inset = 0f) =>
        point.X >= outer.Min.X + inset && point.X <= outer.Max.X - inset && point.Z >= outer.Min.Z + inset && point.Z <= outer.Max.Z - inset;

    [Fact]
    public void EveryShelfsPileHasAMarkTheSizeOfItsVolume_WithItsFirstLayerOfCoinsOnIt()
    {
        var world = WholeFarmWorld();
        foreach (var shelf in world.Game.buildingsManager.shelves)
        {
            var mark = MarkOf(shelf);
            var volume = shelf.moneyPoint.SceneObject.GetBehaviour<TriggerVolume>()!.WorldBounds;
            // Opposite corners are compared on the floor plane, each within 0.02, which pins both
            // size and place; comparing sizes alone would let a shifted mark pass.
            Assert.True(Vector2.Distance(new(mark.Min.X, mark.Min.Z), new(volume.Min.X, volume.Min.Z)) < 0.02f
                && Vector2.Distance(new(mark.Max.X, mark.Max.Z), new(volume.Max.X, volume.Max.Z)) < 0.02f,
                $"{shelf.SceneObject.Name}: mark {mark.Min}..{mark.Max}, volume {volume.Min}..{volume.Max}");
            Assert.InRange(mark.Max.Y, 0.05f, 0.06f);

            // A whole first layer, each coin (0.28 across) wholly on the mark.
            int layer = shelf.widthPile * shelf.lenghtPile;
            // Coins become children of the money point in the order they are spawned, so child i
            // below is the coin in cell i.
            for (int i = 0; i < layer; i++) shelf.SpawnMoney();
            for (int i = 0; i < layer; i++)
            {
                var coin = shelf.moneyPoint.GetChild(i).Position;
                Assert.True(Within(mark, coin, 0.14f), $"{shelf.SceneObject.Name}: coin {i} at {coin} lies off its mark {mark.Min}..{mark.Max}");
            }
            // The mark is open ground, not under the shelf.
            Assert.True(world.Scene.Navigation.IsOnSurface(mark.Center with { Y = 0f }), $"{shelf.SceneObject.Name}: the middle of its coin mark cannot be stood on");
        }
    }

    /// <summary>Steers the character with the stick along the walkable surface until it stands at <paramref name="target"/>.</summary>
    static void WalkTo(FarmWorld world, Vector3 target)
    {
        var scene = world.Scene;
        var player = world.Game.player;
        var corners = new List<Vector3>();
        // Anything but a complete path fails here, so a mark cut off from the walkable surface is
        // reported before any walking starts.
        Assert.Equal(NavPathStatus.Complete, scene.Navigation.CalculatePath(player.Transform.Position, target, corners));
        int corner = 0;
        // The limit of 3600 turns ends the loop if the character gets stuck; the distance check at
        // the end then fails and tells where it stopped.
        for (int frame = 0; frame < 60 * 60 && corner < corners.Count; frame++)
        {
            var to = corners[corner] - player.Transform.Position;
            to.Y = 0f;
            if (to.Length() < 0.12f)
            {
                // Moving on to the next corner runs no frame, so the old stick direction is not
                // applied again before the new one is set.
                corner++;
                continue;
            }
            var dir = Vector3.Normalize(to);
            scene.Input.Stick = new Vector2(dir.X, dir.Z);
            world.Frames(1);
        }
        // The stick keeps its value between frames, so it is centred and one frame is run to let
        // the character stop before its position is judged.
        scene.Input.Stick = Vector2.Zero;
        world.Frames(1);
        Assert.True(Vector3.Distance(player.Transform.Position with { Y = 0f }, target with { Y = 0f }) < 0.2f,
            $"the character got to {player.Transform.Position}, not {target}");
    }

    [Fact]
    public void WalkingFromTheStartOntoTheMiddleOfEachPilesMark_CollectsItsCoins()
    {
        var world = WholeFarmWorld();
        foreach (var shelf in world.Game.buildingsManager.shelves)
        {
            var mark = MarkOf(shelf);
            const int Paid = 5;
            for (int i = 0; i < Paid; i++) shelf.SpawnMoney();
            // Read after the coins are spawned, so that only what the walk brings in counts as the
            // difference.
            int before = world.Game.Money;

            WalkTo(world, mark.Center with { Y = 0f });

            Assert.True(world.Game.Money >= before + Paid, $"{shelf.SceneObject.Name}: standing on its coin mark, money went from {before} to {world.Game.Money}");
            Assert.True(Within(mark, world.Game.player.Transform.Position), "the walk ends on the mark");
        }
    }

    [Fact]
    public void CoinsPaidWhileTheCharacterStandsOnTheMark_AreCollectedBySteppingOffTheMarkAndBackOn()
    {
        var world = WholeFarmWorld();
        var shelf = world.Game.buildingsManager.shelves[2];
        var mark = MarkOf(shelf);
        WalkTo(world, mark.Center with { Y = 0f });
        for (int i = 0; i < 4; i++) shelf.SpawnMoney();
        int before = world.Game.Money;
        world.Frames(10);
        // Ten frames on the mark with four new coins must leave the money as it was.
        Assert.Equal(before, world.Game.Money); // a touch pays once, at its start

        // A body's width (the touch reaches 0.45 past the character's middle) beyond the mark's near edge.
        var off = new Vector3(mark.Center.X, 0f, mark.Min.Z - FarmLayout.CharacterTouchRadius - 0.15f);
        // WalkTo counts a corner as reached within 0.12, less than the 0.15 margin. Stopping short
        // still leaves the middle 0.48 from the edge, outside the 0.45 touch, so the return is a
        // new touch.
        WalkTo(world, off);
        WalkTo(world, mark.Center with { Y = 0f });
        Assert.Equal(before + 4, world.Game.Money);
    }
}
