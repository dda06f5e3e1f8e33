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
}
