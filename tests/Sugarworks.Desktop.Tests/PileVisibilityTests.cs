using System.Numerics;
using Sugarworks.Economy;

namespace Sugarworks.Desktop.Tests;

public class PileVisibilityTests
{
    // A money pile laid as the game lays it: rows along z, rows 1.5 spacings apart along x, half-spacing layers.
    static Vector3[] Pile(int count, int width, int length) =>
        Enumerable.Range(0, count).Select(i => Building_.MoneyCell(i, width, length, 0.3f)).ToArray();

    public static TheoryData<string, Vector3[], int[]> Piles()
    {
        var offGrid = Pile(18, 3, 3);
        offGrid[13] += new Vector3(0.07f, 0.02f, 0);
        return new()
        {
            // Only the bottom centre has a coin above and on all four sides.
            { "two full layers", Pile(18, 3, 3), new[] { 4 } },
            // The top layer lacks its centre, so the coin under it shows.
            { "top layer part-filled", Pile(17, 3, 3).Where((_, i) => i != 13).ToArray(), Array.Empty<int>() },
            // A coin in flight above the centre covers nothing.
            { "a coin off its cell", offGrid, Array.Empty<int>() },
            // Every coin of a pile two wide is on an outer wall.
            { "two wide, five high", Pile(20, 2, 2), Array.Empty<int>() },
            { "one coin", Pile(1, 3, 3), Array.Empty<int>() },
            // 4×4×3: the four middle cells of the two lower layers.
            { "four by four, three high", Pile(48, 4, 4), new[] { 5, 6, 9, 10, 21, 22, 25, 26 } },
        };
    }

    [Theory]
    [MemberData(nameof(Piles))]
    public void Only_coins_covered_above_and_on_every_side_are_hidden(string pile, Vector3[] positions, int[] hidden)
    {
        var visible = new bool[positions.Length];
        int seen = new PileVisibility().Mark(positions, visible);
        var actuallyHidden = Enumerable.Range(0, positions.Length).Where(i => !visible[i]).ToArray();
        Assert.True(hidden.SequenceEqual(actuallyHidden), $"{pile}: hidden {string.Join(",", actuallyHidden)}");
        Assert.Equal(positions.Length - hidden.Length, seen);
    }

    [Fact]
    public void A_thousand_coin_pile_draws_its_shell_and_the_same_marker_reused_gives_the_same_answer()
    {
        var visibility = new PileVisibility();
        var positions = Pile(1000, 10, 10);
        var visible = new bool[1000];
        // 10×10×10: the 8×8×9 coins under the top layer and inside the walls are covered.
        Assert.Equal(1000 - 8 * 8 * 9, visibility.Mark(positions, visible));
        var small = Pile(18, 3, 3);
        Assert.Equal(17, visibility.Mark(small, new bool[18]));
        Assert.Equal(1000 - 8 * 8 * 9, visibility.Mark(positions, visible));
    }
}
