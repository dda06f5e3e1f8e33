using System.Numerics;
using Sugarworks.Desktop.Rendering.Piles;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>A money pile is drawn a few layers tall at most; its coins and their cells are left as laid.</summary>
public class PileCapTests
{
    /// <summary>A pile of <paramref name="coins"/> laid on the game's grid: rows of <paramref name="width"/>, <paramref name="length"/> rows a layer.</summary>
    static Transform Pile(int coins, int width, int length, string tag = PileCap.MoneyTag)
    {
        var scene = Fixtures.Scene();
        var point = scene.CreateObject("MoneyPoint");
        point.Tag = tag;
        const float s = 0.3f;
        for (int i = 0; i < coins; i++)
            point.CreateChild("Coin").Transform.LocalPosition =
                new Vector3(s * (i / width % length) * 1.5f, s * (i / (width * length)) * 0.5f - 0.15f, s * (i % width));
        return point.Transform;
    }

    [Theory]
    [InlineData(30, 3, 3, 30)]                           // under the cap: every coin
    [InlineData(9 * PileCap.MaxLayers, 3, 3, 9 * PileCap.MaxLayers)]
    [InlineData(200, 3, 3, 9 * PileCap.MaxLayers)]       // a tower: the first layers only
    [InlineData(200, 2, 1, 2 * PileCap.MaxLayers)]       // a narrow grid caps by its own layer
    [InlineData(7, 3, 3, 7)]                             // one layer not yet full
    public void A_money_pile_draws_its_first_layers(int coins, int width, int length, int shown)
    {
        var pile = Pile(coins, width, length);
        Assert.Equal(shown, PileCap.Shown(pile));
        // The coins themselves stay: the pile still holds them all, at their cells.
        Assert.Equal(coins, pile.ChildCount);
        Assert.Equal(-0.15f, pile.GetChild(0).LocalPosition.Y, 4);
    }

    [Fact]
    public void Other_heaps_are_drawn_whole()
    {
        var heap = Pile(200, 3, 3, tag: "Untagged");
        Assert.Equal(200, PileCap.Shown(heap));
    }
}
