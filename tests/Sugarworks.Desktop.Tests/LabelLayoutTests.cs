/*
 * Checks how a frame's texts share the screen, using made-up rectangles and no window. Each test
 * begins a layout of a given size, adds texts with a kind, a rank and a distance, and calls Solve,
 * which decides for each text whether it is shown, at what scale and whether faint. Blocks and
 * figures are added before Solve too. Add returns an index that reads that text's result back
 * afterwards, and Begin starts the next frame by dropping the texts and marks of the last.
 */
using Raylib_cs;
using Sugarworks.Desktop.Ui;

namespace Sugarworks.Desktop.Tests;

/// <summary>The frame's text layout: rank decides who keeps its place, the rest shrink or leave.</summary>
public class LabelLayoutTests
{
    /// <summary>
    /// The edge test compares against 800 and 600 as literals, so changing these defaults means
    /// changing its bounds and rows too.
    /// </summary>
    static LabelLayout Fresh(float w = 800, float h = 600)
    {
        var layout = new LabelLayout();
        layout.Begin(new System.Numerics.Vector2(w, h));
        return layout;
    }

    static Rectangle R(float x, float y, float w, float h) => new(x, y, w, h);

    [Fact]
    public void The_higher_rank_keeps_its_place_whatever_order_the_painter_met_them_in()
    {
        var layout = Fresh();
        // This text's centre (200, 120) lies inside the other's rectangle (150 to 350 by 110 to
        // 150), so no shrinking about the centre could clear it and it has to go.
        int other = layout.Add(R(100, 100, 200, 40), "50", LabelLayout.Kind.Canvas, LabelLayout.OtherRank, 3f);
        int stoodOn = layout.Add(R(150, 110, 200, 40), "Walk Speed", LabelLayout.Kind.Canvas, LabelLayout.StoodOnRank, 0.5f);
        layout.Solve();
        Assert.True(layout[stoodOn].Shown);
        Assert.Equal(1f, layout[stoodOn].Scale);
        Assert.False(layout[other].Shown);
        Assert.Equal(1, layout.Hidden);
    }

    // A neighbour's text overlapping by a sliver shrinks clear of it; one lying on top of it leaves.
    [Theory]
    [InlineData(195f, true, 0.8f)]
    [InlineData(185f, true, 0.62f)]
    [InlineData(100f, false, 0f)]
    public void A_lower_rank_shrinks_about_its_centre_until_clear_or_is_left_out(float x, bool shown, float scale)
    {
        var layout = Fresh();
        layout.Add(R(100, 100, 100, 40), "first", LabelLayout.Kind.Canvas, LabelLayout.TargetRank, 0f);
        // The first text ends at 200. At x = 195 the centre is 245, and scale 0.8 leaves a half
        // width of 40, so the text starts at 205. At x = 185 the centre is 235, and 0.62 gives 235
        // - 31 = 204. At x = 100 both share one centre, so no scale helps.
        int second = layout.Add(R(x, 100, 100, 40), "second", LabelLayout.Kind.Canvas, LabelLayout.OtherRank, 0f);
        layout.Solve();
        Assert.Equal(shown, layout[second].Shown);
        // A text left out has no scale to check; the 0 in its row is never compared.
        if (!shown) return;
        Assert.Equal(scale, layout[second].Scale);
        var r = layout[second].ShownRect;
        Assert.Equal(x + 50f, r.X + r.Width / 2, 3);
        Assert.True(r.X > 201f, $"shrunk text starts at {r.X}, still touching the first");
    }

    [Fact]
    public void Among_equal_ranks_the_nearer_one_wins()
    {
        var layout = Fresh();
        // Both rectangles are identical and the far text is added first, so only the distance, the
        // last argument, can let the near one win.
        int far = layout.Add(R(100, 100, 100, 40), "far", LabelLayout.Kind.World, LabelLayout.OtherRank, 20f);
        int near = layout.Add(R(100, 100, 100, 40), "near", LabelLayout.Kind.World, LabelLayout.OtherRank, 4f);
        layout.Solve();
        Assert.True(layout[near].Shown);
        Assert.False(layout[far].Shown);
    }

    // Text reaching past an edge shrinks inside when that is enough, else is left out.
    [Theory]
    [InlineData(-5f, 100f, true)]
    [InlineData(-30f, 100f, false)]
    [InlineData(705f, 100f, true)]
    [InlineData(760f, 100f, false)]
    [InlineData(300f, 565f, true)]
    [InlineData(300f, 590f, false)]
    public void Text_reaching_past_the_screen_shrinks_inside_or_is_left_out(float x, float y, bool shown)
    {
        var layout = Fresh();
        // About its centre, the text at x = -5 has 45 of its 50 half width free and fits at 0.9 or
        // less; at x = -30 only 20 is free, which would take 0.4. At x = 760 or y = 590 the centre
        // itself is off the screen.
        int i = layout.Add(R(x, y, 100, 40), "edge", LabelLayout.Kind.Canvas, LabelLayout.OtherRank, 0f);
        layout.Solve();
        var e = layout[i];
        Assert.Equal(shown, e.Shown);
        if (shown) Assert.True(e.Scale < 1f && e.ShownRect.X >= 0 && e.ShownRect.Y >= 0 && e.ShownRect.X + e.ShownRect.Width <= 800 && e.ShownRect.Y + e.ShownRect.Height <= 600);
    }

    [Fact]
    public void A_card_over_the_world_hides_world_text_under_it_but_not_the_screens_own()
    {
        var layout = Fresh();
        // The card spans 0 to 400 by 300 to 600 and holds both texts whole, so their different
        // fates come from kind and rank, not position.
        layout.AddBlock(R(0, 300, 400, 300));
        int world = layout.Add(R(100, 400, 200, 40), "Candy Shop", LabelLayout.Kind.World, LabelLayout.OtherRank, 0f);
        int screen = layout.Add(R(100, 500, 200, 40), "Next: helper", LabelLayout.Kind.Screen, LabelLayout.ScreenRank, 0f);
        layout.Solve();
        Assert.False(layout[world].Shown);
        Assert.True(layout[screen].Shown);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_sign_over_the_character_is_drawn_faint_only_when_it_yields_to_figures(bool yields, bool faint)
    {
        var layout = Fresh();
        layout.AddFigure(R(380, 380, 40, 80));
        int sign = layout.Add(R(300, 400, 200, 40), "Candy Shop", LabelLayout.Kind.World, LabelLayout.OtherRank, 0f, yields);
        // Shares the sign's columns but ends at y = 140, well above the figure's top at 380, so it
        // stays solid even when it yields.
        int apart = layout.Add(R(300, 100, 200, 40), "Far sign", LabelLayout.Kind.World, LabelLayout.OtherRank, 0f, yields);
        layout.Solve();
        Assert.True(layout[sign].Shown);
        Assert.Equal(faint, layout[sign].Faint);
        Assert.False(layout[apart].Faint);
    }

    [Fact]
    public void A_canvas_whose_text_gave_way_is_marked_but_not_one_cut_by_the_edge()
    {
        var layout = Fresh();
        layout.Add(R(100, 100, 200, 40), "raised tag", LabelLayout.Kind.Canvas, LabelLayout.StoodOnRank, 0f, group: 0);
        layout.Add(R(120, 110, 150, 30), "neighbour", LabelLayout.Kind.Canvas, LabelLayout.OtherRank, 3f, group: 1);
        // Lies wholly left of the screen, so it is dropped without any other text pushing it out;
        // its group must stay unmarked.
        layout.Add(R(-300, 300, 100, 30), "off the edge", LabelLayout.Kind.Canvas, LabelLayout.OtherRank, 9f, group: 2);
        layout.Solve();
        Assert.Equal((false, true, false), (layout.GaveWay(0), layout.GaveWay(1), layout.GaveWay(2)));
        // The marks belong to one frame: beginning the next clears them.
        layout.Begin(new System.Numerics.Vector2(800, 600));
        Assert.False(layout.GaveWay(1));
    }

    [Fact]
    public void A_new_frame_starts_empty_and_the_lists_grow_past_their_first_room()
    {
        // The last of the 600 texts ends at 11990, so this width keeps them all on screen, and the
        // gaps of 10 between them leave nothing to hide.
        var layout = Fresh(100000, 600);
        for (int i = 0; i < 600; i++) layout.Add(R(i * 20, 10, 10, 10), "t", LabelLayout.Kind.World, LabelLayout.OtherRank, 0f);
        layout.Solve();
        Assert.Equal(600, layout.Count);
        Assert.Equal(0, layout.Hidden);
        layout.Begin(new System.Numerics.Vector2(800, 600));
        Assert.Equal(0, layout.Count);
    }
}
