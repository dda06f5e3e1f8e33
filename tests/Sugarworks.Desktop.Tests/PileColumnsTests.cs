using System.Numerics;
using Sugarworks.Economy;

namespace Sugarworks.Desktop.Tests;

public class PileColumnsTests
{
    const float Spacing = 0.3f;
    // The coin as the game models it: a cylinder 0.28 across and 0.11 tall with its bottom at the copy's origin.
    static readonly Matrix4x4 CoinPart = Matrix4x4.CreateScale(0.28f, 0.11f, 0.28f) * Matrix4x4.CreateTranslation(0, 0.055f, 0);
    const float CoinHeight = 0.11f, LayerStep = Spacing * 0.5f;

    static UprightCopy Coin(Vector3 at, Quaternion? turn = null) =>
        UprightCopy.Of(CoinPart * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at));

    // A money pile laid as the game lays it: rows along z, rows 1.5 spacings apart along x, half-spacing layers.
    static Vector3[] Cells(int count, int width = 3, int length = 3) =>
        Enumerable.Range(0, count).Select(i => Building_.MoneyCell(i, width, length, Spacing)).ToArray();

    static UprightCopy[] Pile(Vector3[] cells) => cells.Select(c => Coin(c)).ToArray();

    static (List<PileColumn> columns, int[] columnOf) Find(UprightCopy[] copies)
    {
        var columns = new List<PileColumn>();
        var columnOf = new int[copies.Length];
        new PileColumns().Find(copies, columnOf, columns);
        return (columns, columnOf);
    }

    public static TheoryData<string, UprightCopy[], int[], int[]> Piles()
    {
        var flying = Pile(Cells(27));
        // One coin on its way up to the pile: beside the top of its cell and a little high.
        flying[26] = Coin(Building_.MoneyCell(26, 3, 3, Spacing) + new Vector3(0.05f, 0.31f, 0));
        var gap = Cells(36).Where((_, i) => i != 13).ToArray();
        var tipped = Pile(Cells(18));
        tipped[4] = Coin(Building_.MoneyCell(4, 3, 3, Spacing), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        var mixed = Pile(Cells(18));
        mixed[17] = UprightCopy.Of(Matrix4x4.CreateScale(0.2f, 0.11f, 0.2f) * Matrix4x4.CreateTranslation(Building_.MoneyCell(17, 3, 3, Spacing) + new Vector3(0, 0.055f, 0)));
        return new()
        {
            // Each cell of a 3×3 layer holds one column as tall as the layers.
            { "three full layers", Pile(Cells(27)), Enumerable.Repeat(3, 9).ToArray(), Array.Empty<int>() },
            // Four cells of the top layer are filled: those columns are one coin taller.
            { "a partial top layer", Pile(Cells(31)), new[] { 4, 4, 4, 4, 3, 3, 3, 3, 3 }, Array.Empty<int>() },
            // The last coin is not on its cell: its column stays two high and it is drawn by itself.
            { "a coin in flight", flying, new[] { 3, 3, 3, 3, 3, 3, 3, 3, 2 }, new[] { 26 } },
            // A coin missing from the second layer splits its cell in two: the one below stands alone.
            { "a gap in a column", Pile(gap), new[] { 4, 4, 4, 4, 2, 4, 4, 4, 4 }, new[] { 4 } },
            // A tipped coin breaks its column; the one under it is then alone.
            { "a tipped coin", tipped, new[] { 2, 2, 2, 2, 2, 2, 2, 2 }, new[] { 4, 13 } },
            // A coin of another size does not join the coin under it.
            { "a smaller coin on top", mixed, new[] { 2, 2, 2, 2, 2, 2, 2, 2 }, new[] { 8, 17 } },
            { "one layer", Pile(Cells(9)), Array.Empty<int>(), Enumerable.Range(0, 9).ToArray() },
            { "one tall column", Pile(Cells(40, 1, 1)), new[] { 40 }, Array.Empty<int>() },
        };
    }

    [Theory]
    [MemberData(nameof(Piles))]
    public void Coins_stacked_a_step_apart_on_one_cell_make_a_column_and_the_rest_are_drawn_alone(string pile, UprightCopy[] copies, int[] heights, int[] alone)
    {
        var (columns, columnOf) = Find(copies);
        var found = columns.Select(c => c.Coins).ToArray();
        Assert.True(heights.Order().SequenceEqual(found.Order()), $"{pile}: columns {string.Join(",", found)}");
        var loose = Enumerable.Range(0, copies.Length).Where(i => columnOf[i] < 0).ToArray();
        Assert.True(alone.SequenceEqual(loose), $"{pile}: alone {string.Join(",", loose)}");
        // Every coin in a column lies inside it, on a band of its own.
        for (int i = 0; i < copies.Length; i++)
        {
            if (columnOf[i] < 0) continue;
            var c = columns[columnOf[i]];
            float rise = (copies[i].Bottom - c.Bottom) / c.Step;
            Assert.True(MathF.Abs(copies[i].X - c.X) < 1e-4f && MathF.Abs(copies[i].Z - c.Z) < 1e-4f, $"{pile}: coin {i} off its column");
            Assert.InRange(rise, -1e-3f, c.Coins - 1 + 1e-3f);
            Assert.True(MathF.Abs(rise - MathF.Round(rise)) < 1e-3f, $"{pile}: coin {i} between bands");
        }
    }

    [Fact]
    public void A_column_spans_from_its_lowest_coins_underside_to_its_top_coins_face()
    {
        var (columns, _) = Find(Pile(Cells(31)));
        var tall = columns.First(c => c.Coins == 4);
        Assert.Equal(Building_.MoneyCell(0, 3, 3, Spacing).Y, tall.Bottom, 4);
        Assert.Equal(LayerStep, tall.Step, 4);
        Assert.Equal(CoinHeight, tall.Height, 4);
        Assert.Equal(0.14f, tall.Radius, 4);
        Assert.Equal(tall.Bottom + 3 * LayerStep + CoinHeight, tall.Top, 4);
    }

    [Fact]
    public void Coins_farther_apart_than_two_coin_heights_are_not_a_column()
    {
        var copies = Enumerable.Range(0, 5).Select(i => Coin(new Vector3(0, i * CoinHeight * 2.5f, 0))).ToArray();
        var (columns, columnOf) = Find(copies);
        Assert.Empty(columns);
        Assert.All(columnOf, c => Assert.Equal(-1, c));
    }

    // ---- what the buffers are told when the pile changes ----

    sealed class Recorder : IColumnWriter
    {
        public readonly Dictionary<int, PileColumn> Slots = new();
        public readonly List<string> Calls = new();
        public void Write(int slot, in PileColumn column)
        {
            Slots[slot] = column;
            Calls.Add($"write {slot}");
        }
        public void Move(int fromSlot, int toSlot)
        {
            Slots[toSlot] = Slots[fromSlot];
            Calls.Add($"move {fromSlot}>{toSlot}");
        }
    }

    static List<PileColumn> ColumnsOf(int coins, int width = 3, int length = 3) => Find(Pile(Cells(coins, width, length))).columns;

    /// <summary>Lays <paramref name="before"/>, then changes to <paramref name="after"/>; returns what the second change wrote and moved.</summary>
    static (Recorder buffers, ColumnSlots slots, int written) Change(List<PileColumn> before, List<PileColumn> after)
    {
        var slots = new ColumnSlots();
        var buffers = new Recorder();
        slots.Apply(before, buffers);
        buffers.Calls.Clear();
        int written = slots.Apply(after, buffers);
        return (buffers, slots, written);
    }

    public static TheoryData<string, int, int, int, int> Payments() => new()
    {
        // Adding a coin on a full layer starts the next layer on the first cell: that column only.
        { "a coin paid onto a full pile", 999, 1000, 1, 0 },
        { "a coin paid onto a partial layer", 1000, 1001, 1, 0 },
        { "a coin taken off the top", 1000, 999, 1, 0 },
        // A price of three coins lands on three cells.
        { "three coins paid at once", 990, 993, 3, 0 },
        // Nothing changed, nothing written.
        { "the same pile again", 500, 500, 0, 0 },
        // From two layers to one, every column goes: the buffers are emptied, nothing written or moved.
        { "the pile taken down to one layer", 18, 9, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void A_payment_or_a_pickup_rewrites_only_the_columns_whose_height_changed(string change, int before, int after, int written, int moves)
    {
        var (buffers, slots, count) = Change(ColumnsOf(before), ColumnsOf(after));
        Assert.True(written == count, $"{change}: wrote {string.Join(", ", buffers.Calls)}");
        Assert.Equal(moves, buffers.Calls.Count(c => c.StartsWith("move", StringComparison.Ordinal)));
        AssertHolds(slots, buffers, ColumnsOf(after), change);
    }

    [Fact]
    public void A_column_that_goes_leaves_its_place_to_the_last_and_a_new_one_takes_the_next()
    {
        var before = ColumnsOf(27);
        // The first cell's column is emptied (its coins were taken): the last place moves into its place.
        var after = before.Skip(1).ToList();
        var (buffers, slots, written) = Change(before, after);
        Assert.Equal(0, written);
        Assert.Equal(new[] { "move 8>0" }, buffers.Calls);
        AssertHolds(slots, buffers, after, "emptied");

        // A column standing on a new spot is written into the next free place.
        var added = after.Append(new PileColumn(5, 5, 0.14f, 0, CoinHeight, LayerStep, 3)).ToList();
        buffers.Calls.Clear();
        Assert.Equal(1, slots.Apply(added, buffers));
        Assert.Equal(new[] { "write 8" }, buffers.Calls);
        AssertHolds(slots, buffers, added, "added");
    }

    [Fact]
    public void Forgotten_places_are_all_written_again()
    {
        var columns = ColumnsOf(100);
        var slots = new ColumnSlots();
        var buffers = new Recorder();
        Assert.Equal(9, slots.Apply(columns, buffers));
        slots.Clear();
        Assert.Equal(9, slots.Apply(columns, buffers));
        AssertHolds(slots, buffers, columns, "again");
    }

    sealed class NoBuffers : IColumnWriter
    {
        public void Write(int slot, in PileColumn column) { }
        public void Move(int fromSlot, int toSlot) { }
    }

    [Fact]
    public void Payments_and_pickups_on_a_pile_already_seen_allocate_nothing()
    {
        var finder = new PileColumns();
        var slots = new ColumnSlots();
        var writer = new NoBuffers();
        var columns = new List<PileColumn>();
        var big = Pile(Cells(1001));
        var columnOf = new int[big.Length];
        void Relay(int coins)
        {
            finder.Find(big.AsSpan(0, coins), columnOf.AsSpan(0, coins), columns);
            slots.Apply(columns, writer);
        }
        Relay(1001);
        Relay(1000);
        // The quietest of several stretches: a runtime one-off under load lands in one, code that allocates in every one.
        var bytes = new long[5];
        for (int s = 0; s < bytes.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 20; k++) Relay(1000 + (k & 1));
            if ((bytes[s] = GC.GetAllocatedBytesForCurrentThread() - before) == 0) break;
        }
        Assert.True(bytes.Min() == 0, $"bytes in each stretch: {string.Join(", ", bytes)}");
    }

    // The places in use hold exactly the wanted columns, each once, as the buffers were told.
    static void AssertHolds(ColumnSlots slots, Recorder buffers, List<PileColumn> wanted, string change)
    {
        Assert.Equal(wanted.Count, slots.Count);
        var held = Enumerable.Range(0, slots.Count).Select(s => buffers.Slots[s]).ToList();
        Assert.True(wanted.OrderBy(c => (c.X, c.Z, c.Bottom)).SequenceEqual(held.OrderBy(c => (c.X, c.Z, c.Bottom))), $"{change}: buffers disagree");
        for (int s = 0; s < slots.Count; s++) Assert.Equal(slots[s], buffers.Slots[s]);
    }
}
