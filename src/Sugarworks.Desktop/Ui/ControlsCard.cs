using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// The card that tells a new player the controls: shown in a corner on the first start until the
/// character first moves, and inside the pause menu under "Controls".
/// </summary>
public static class ControlsCard
{
    public const string Title = "How to play";
    public const string FirstStartFooter = "Walk to begin";

    /// <summary>What to do, and how: one row each.</summary>
    public static readonly (string Action, string How)[] Rows =
    [
        ("Walk", "drag, W A S D, arrows or stick"),
        ("Take, drop", "stand still by a rack, machine, shelf"),
        ("Buy", "stand on a price spot until it fills"),
        (Content.AdTuning.OfferText, "on an upgrade spot: " + Content.AdTuning.OfferCost),
        ("Zoom", "mouse wheel, + and -"),
        ("Menu", "Esc, or Start on a gamepad"),
        ("Full screen", "F11, or Alt+Enter"),
    ];

    /// <summary>Size of the card at the 720-pixel reference, before <see cref="UiScale"/>.</summary>
    public static readonly Vector2 ReferenceSize = new(440, 292);

    /// <summary>Where the first-start card sits: the bottom-left corner, above the banner strip.</summary>
    public static Rectangle CornerRect(Vector2 screen, float bannerHeight)
    {
        float u = UiScale.For(screen.Y);
        var size = ReferenceSize * u;
        float margin = 16 * u;
        size.X = MathF.Min(size.X, screen.X - 2 * margin);
        return new Rectangle(margin, screen.Y - bannerHeight - margin - size.Y, size.X, size.Y);
    }

    /// <summary>Draws the card's panel and rows in <paramref name="r"/>; a footer line when given.</summary>
    public static void Draw(OverlayPainter painter, Rectangle r, float u, string? footer)
    {
        OverlayPainter.Panel(r);
        float titleSize = 28 * u;
        painter.Title(Title, new Rectangle(r.X, r.Y + 6 * u, r.Width, titleSize * 1.5f), titleSize, OverlayPainter.Candy);
        float top = r.Y + 6 * u + titleSize * 1.5f;
        DrawRows(painter, new Rectangle(r.X, top, r.Width, r.Y + r.Height - top), u, footer);
    }

    /// <summary>Only the rows (and footer), for a card whose title and panel are already there.</summary>
    public static void DrawRows(OverlayPainter painter, Rectangle r, float u, string? footer)
    {
        float pad = 16 * u;
        float top = r.Y;
        float bottom = r.Y + r.Height - pad * 0.6f - (footer != null ? 24 * u : 0);
        float rowHeight = (bottom - top) / Rows.Length;
        float textSize = MathF.Min(18 * u, rowHeight * 0.62f);
        float actionWidth = (r.Width - 2 * pad) * 0.3f;
        for (int i = 0; i < Rows.Length; i++)
        {
            var (action, how) = Rows[i];
            float y = top + i * rowHeight;
            painter.Text.DrawBlock(action, new Vector2(r.X + pad, y), new Vector2(actionWidth, rowHeight), Fit(painter, action, textSize, actionWidth - 4 * u),
                Platform.TextAlignment.Left, OverlayPainter.Candy, false, default);
            float howWidth = r.Width - 2 * pad - actionWidth;
            float size = Fit(painter, how, textSize, howWidth);
            painter.Text.DrawBlock(how, new Vector2(r.X + pad + actionWidth, y), new Vector2(howWidth, rowHeight), size,
                Platform.TextAlignment.Left, OverlayPainter.Ink, false, default);
        }
        if (footer != null)
            painter.Text.DrawBlock(footer, new Vector2(r.X, bottom), new Vector2(r.Width, 24 * u), 18 * u,
                Platform.TextAlignment.Center, ColorConvert.WithAlpha(OverlayPainter.Ink, 0.7f), false, default);
    }

    /// <summary>The text size at which <paramref name="text"/> fits <paramref name="width"/>, no larger than <paramref name="size"/>.</summary>
    public static float Fit(OverlayPainter painter, string text, float size, float width)
    {
        float measured = painter.Text.Measure(text, size).X;
        return measured > width ? size * width / measured : size;
    }
}
