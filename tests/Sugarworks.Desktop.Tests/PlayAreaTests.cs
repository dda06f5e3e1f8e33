using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

public class PlayAreaTests
{
    [Theory]
    [InlineData(true, true, 720, 54)]
    [InlineData(true, true, 600, 45)]
    [InlineData(true, true, 2160, 162)]
    [InlineData(true, false, 720, 0)]   // the player hid the strip: the view takes the whole window
    [InlineData(false, true, 720, 0)]   // no banner asked for
    public void TheStripTakesItsHeightFromTheWindowOnlyWhileItShows(bool bannerShown, bool stripShown, int height, float expected)
    {
        var ads = new DesktopAdService(enabled: true);
        if (bannerShown) ads.LoadBanner();
        var overlay = new AdOverlay { StripShown = stripShown };
        float strip = overlay.StripHeight(ads, height);
        Assert.Equal(expected, strip);
        var area = PlayArea.Size(new Vector2(1280, height), strip);
        Assert.Equal(new Vector2(1280, height - expected), area);
    }

    [Fact]
    public void APointerOnTheStripsTopEdgeIsTheBottomOfThePlayArea()
    {
        var screen = new Vector2(800, 600);
        var area = PlayArea.Size(screen, 45);
        Assert.Equal(new Vector2(300, 0), PlayArea.Pointer(new Vector2(300, 45), screen, area));
        Assert.Equal(new Vector2(300, 555), PlayArea.Pointer(new Vector2(300, 600), screen, area));
    }

    [Fact]
    public void ACornerPanelGrowsAboutItsAnchor_AndThePointerStickKeepsItsPixels()
    {
        var scene = Fixtures.Scene();
        var panel = scene.CreateObject("Counter").AddBehaviour<Image>();
        panel.Anchor = new Vector2(0, 1);
        panel.Pivot = new Vector2(0, 1);
        panel.Offset = new Vector2(14, -14);
        panel.Size = new Vector2(220, 66);
        var area = new Vector2(2560, 1386);
        var frame = UiPainter.FrameOf(panel, panel.Transform, false, Matrix3x2.Identity, area, uiScale: 2);
        // The pivot (its top-left corner) sits twice the margin in from the window's corner...
        Assert.Equal(new Vector2(28, 1386 - 28), frame.Translation);
        // ...and a point 220 pixels along the panel lands 440 pixels along the screen.
        Assert.Equal(new Vector2(28 + 440, 1386 - 28), Vector2.Transform(new Vector2(220, 0), frame));

        var stick = scene.CreateObject("Stick").AddBehaviour<Image>();
        stick.Anchor = Vector2.Zero;
        stick.Offset = new Vector2(300, 200);
        stick.FixedPixels = true;
        var stickFrame = UiPainter.FrameOf(stick, stick.Transform, false, Matrix3x2.Identity, area, uiScale: 2);
        Assert.Equal(Matrix3x2.CreateTranslation(300, 200), stickFrame);
    }

    [Theory]
    [InlineData(30f, 20f, 1f)]      // already readable
    [InlineData(10f, 15f, 1.5f)]    // grows to the smallest readable size
    [InlineData(5f, 20f, 2f)]       // far away: grows at most twice
    [InlineData(0f, 20f, 1f)]       // nothing to size
    public void WorldTextGrowsOnlyUpToReadable_AndWithinItsCap(float pixels, float min, float expected)
    {
        Assert.Equal(expected, UiPainter.WorldTextLift(pixels, min), 4);
    }

    // A 300 x 104 name box for text of size 46, as on an upgrade point, and a 300 x 60 one-line box.
    [Theory]
    [InlineData(2f, 104f, 400f, 200f, true, 1.5f)]   // too wide for one line: breaks, grows until a line fills the box
    [InlineData(2f, 60f, 400f, 200f, false, 1f)]     // a one-line box never breaks, and never shrinks
    [InlineData(2f, 104f, 250f, 130f, true, 2f)]     // fits at true size, but only broken can it grow as wanted
    [InlineData(1f, 104f, 250f, 130f, false, 1f)]    // close up: one line at its true size
    [InlineData(3f, 104f, 150f, 0f, false, 2f)]      // one word: grows until it fills the box's width
    public void CanvasLabelsGrowWithinTheirBoxWidth_BreakingOnlyWhereThatHelps(float wanted, float boxHeight, float lineWidth, float longerHalf, bool expectBreak, float expected)
    {
        float lift = UiPainter.CanvasLabelLift(wanted, new Vector2(300f, boxHeight), 46f, lineWidth, longerHalf, out bool breakLine);
        Assert.Equal(expectBreak, breakLine);
        Assert.Equal(expected, lift, 4);
    }

    [Theory]
    [InlineData(11.5f, 25f, 1.4f)]   // a long word held back by its box's width still stands readable
    [InlineData(11.5f, 25f, 2f)]     // grown in proportion to the cap
    [InlineData(9f, 25f, 1.6f)]
    public void ATwoLineLabelFarAwayStandsAtLeastTheReadableHeight(float pixels, float minPixels, float widthLift)
    {
        float lift = MathF.Min(UiPainter.WorldTextLift(pixels, minPixels), widthLift);
        float stretch = UiPainter.UprightStretch(pixels, minPixels, lift);
        Assert.True(pixels * lift * stretch >= minPixels - 1e-3f, $"{pixels * lift * stretch} px is under {minPixels}");
        Assert.InRange(stretch, 1f, UiPainter.MaxUprightStretch);
    }

    [Theory]
    [InlineData(30f, 25f, 1f, 1f)]     // already readable: its true shape
    [InlineData(12.5f, 25f, 2f, 1f)]   // grew in proportion: no stretch
    [InlineData(2f, 25f, 1f, 1.75f)]   // tiny and boxed tight: the stretch is capped
    [InlineData(0f, 25f, 1f, 1f)]      // nothing to size
    public void UprightStretchIsOneUnlessTheBoxHoldsTheLabelBack(float pixels, float minPixels, float lift, float expected)
    {
        Assert.Equal(expected, UiPainter.UprightStretch(pixels, minPixels, lift), 4);
    }
}
