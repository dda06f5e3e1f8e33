using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Ads;

/// <summary>
/// Draws the desktop ads: the banner strip along the bottom, and the full-window breaks with
/// their close button; a press that ends on the close button closes the break.
/// </summary>
public sealed class AdOverlay
{
    public const string BannerText = "Sugarworks — thanks for playing!";
    /// <summary>Banner strip height in pixels of a 720-pixel window.</summary>
    const float StripPixels = 54f;
    bool closePressed;

    /// <summary>
    /// Whether the stand-in banner strip is drawn while the ad service shows a banner (a player setting).
    /// Hidden, it takes no room: the 3D view and the screen interface fill the whole window.
    /// </summary>
    public bool StripShown { get; set; } = true;

    /// <summary>Height of the banner strip for a window of this height.</summary>
    public static float BannerHeight(float screenHeight) => MathF.Round(StripPixels * UiScale.For(screenHeight));

    /// <summary>Pixels the strip takes from the bottom of the window now; 0 while no strip shows.</summary>
    public float StripHeight(DesktopAdService ads, float screenHeight) => ads.IsBannerShown && StripShown ? BannerHeight(screenHeight) : 0f;

    static Rectangle CloseRect(Vector2 screen)
    {
        float k = UiScale.For(screen.Y);
        return new(screen.X / 2 - 130 * k, screen.Y * 0.74f, 260 * k, 66 * k);
    }

    /// <summary>Pointer in pixels, y down. Returns true when the player closed the break.</summary>
    public bool HandlePointer(DesktopAdService ads, Vector2 pointer, bool wentDown, bool wentUp, Vector2 screen)
    {
        if (ads.Showing == AdBreak.None || !ads.CanClose) { closePressed = false; return false; }
        bool over = OverlayPainter.Inside(CloseRect(screen), pointer);
        if (wentDown) closePressed = over;
        if (!wentUp) return false;
        bool close = closePressed && over;
        closePressed = false;
        return close && ads.Close();
    }

    public void DrawBanner(OverlayPainter painter, Vector2 screen)
    {
        if (!StripShown) return;
        float h = BannerHeight(screen.Y);
        var strip = new Rectangle(0, screen.Y - h, screen.X, h);
        Raylib.DrawRectangleGradientH((int)strip.X, (int)strip.Y, (int)strip.Width, (int)strip.Height, new Color(255, 120, 160, 255), new Color(255, 190, 90, 255));
        Raylib.DrawRectangle(0, (int)strip.Y, (int)screen.X, 3, new Color(255, 255, 255, 160));
        painter.Title(BannerText, strip, h * 0.45f, Color.White);
    }

    public void DrawBreak(OverlayPainter painter, ProgressBarPainter bars, DesktopAdService ads, Vector2 screen, Vector2 pointer, bool held)
    {
        var top = new Color(255, 120, 170, 255);
        var bottom = new Color(120, 110, 255, 255);
        Raylib.DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, top, bottom);
        // Candy dots drifting across the card.
        float t = ads.BreakSeconds;
        for (int i = 0; i < 18; i++)
        {
            float x = (i * 137.5f + t * (20 + i % 5 * 9)) % (screen.X + 80) - 40;
            float y = screen.Y * (0.12f + (i * 0.377f % 1f) * 0.76f);
            Raylib.DrawCircleV(new Vector2(x, y), 10 + i % 4 * 6, new Color(255, 255, 255, 40));
        }
        bool rewarded = ads.Showing == AdBreak.RewardedVideo;
        float k = UiScale.For(screen.Y);
        float lolly = screen.Y * 0.09f;
        Lollipop(new Vector2(screen.X * 0.14f, screen.Y * 0.27f), lolly, t * 40, new Color(255, 92, 138, 255));
        Lollipop(new Vector2(screen.X * 0.86f, screen.Y * 0.27f), lolly, -t * 40, new Color(105, 219, 170, 255));
        // Between the two lollipops, narrowed to fit there in a square window.
        painter.Title("Sugarworks", new Rectangle(screen.X * 0.22f, screen.Y * 0.16f, screen.X * 0.56f, screen.Y * 0.18f), 110 * k, Color.White);
        string line = rewarded ? "Bonus break — watch to the end for your reward" : "A sweet little break";
        painter.Title(line, new Rectangle(0, screen.Y * 0.36f, screen.X, screen.Y * 0.08f), 34 * k, OverlayPainter.Cream);

        if (rewarded)
        {
            var barSize = new Vector2(MathF.Min(screen.X * 0.6f, 640 * k), 34 * k);
            Rlgl.PushMatrix();
            Rlgl.Translatef(screen.X / 2, screen.Y * 0.55f, 0);
            bars.Draw(barSize, ads.RewardedProgress, Platform.Color.FromHex("#FFD23F"), Platform.Color.FromHex("#69DB7C"), Platform.Color.FromHex("#3A1F4A"));
            Rlgl.PopMatrix();
            int left = (int)MathF.Ceiling(DesktopAdService.RewardedSeconds - ads.BreakSeconds);
            painter.Title(left > 0 ? Seconds(left) : "", new Rectangle(0, screen.Y * 0.6f, screen.X, 50 * k), 30 * k, OverlayPainter.Cream);
        }
        else if (!ads.CanClose)
        {
            int left = (int)MathF.Ceiling(DesktopAdService.InterstitialLockSeconds - ads.BreakSeconds);
            painter.Title(Seconds(left), new Rectangle(0, screen.Y * 0.5f, screen.X, 80 * k), 64 * k, OverlayPainter.Cream);
        }
        if (ads.CanClose)
        {
            var r = CloseRect(screen);
            bool over = OverlayPainter.Inside(r, pointer);
            painter.Button(r, rewarded ? "Close (no reward)" : "Continue", rewarded ? OverlayPainter.Candy : OverlayPainter.Mint, over, held && closePressed && over);
        }
    }

    /// <summary>A swirl candy on a stick: stripes of two colours round and round, turning with the break's clock.</summary>
    static void Lollipop(Vector2 centre, float radius, float degrees, Color color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(centre.X - radius * 0.09f, centre.Y, radius * 0.18f, radius * 2.1f), 0.8f, 6, new Color(255, 248, 236, 255));
        Raylib.DrawCircleV(centre, radius, Color.White);
        const int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            float start = degrees + i * 360f / stripes;
            Raylib.DrawRing(centre, radius * 0.15f, radius * 0.94f, start, start + 180f / stripes * 1.2f, 12, color);
        }
        Raylib.DrawRing(centre, radius * 0.94f, radius, 0, 360, 40, ColorConvert.Darken(color, 0.2f));
        Raylib.DrawCircleV(centre - new Vector2(radius * 0.35f, radius * 0.35f), radius * 0.16f, new Color(255, 255, 255, 140));
    }

    static readonly string[] SecondTexts = { "", "1", "2", "3", "4", "5" };
    static string Seconds(int n) => n >= 0 && n < SecondTexts.Length ? SecondTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
