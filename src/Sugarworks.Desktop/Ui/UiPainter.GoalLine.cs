using System.Numerics;
using Raylib_cs;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Ui;

// The goal line: placed where it covers nothing the player is looking for, and drawn there.
public sealed partial class UiPainter
{
    /// <summary>
    /// The goal line's band: at the top where the scene put it, one line or broken in two and
    /// shrunk until it fits the width; moved to the foot of the play area when at the top it would
    /// cover the goal's target, the tutorial's marker or the guidance arrow (and the foot does not).
    /// </summary>
    void PlaceGoalLine(Platform.Label label, Vector2 size, in Matrix3x2 draw)
    {
        var area = canvasArea;
        float k = uiScale;
        float maxWidth = area.X - 2 * GoalMargin * k;
        var all = label.Text.AsSpan();
        float font = label.FontSize * k;
        goalSplit = -1;
        float width = text.Measure(all, font).X;
        if (width > maxWidth && SplitPoint(all) is int split and > 0)
        {
            goalSplit = split;
            width = LongerHalf(all, split, font);
        }
        for (int tries = 0; width > maxWidth && tries < 4; tries++)
        {
            font *= maxWidth / width * 0.98f;
            width = goalSplit < 0 ? text.Measure(all, font).X : LongerHalf(all, goalSplit, font);
        }
        float height = (goalSplit < 0 ? 0 : font * LineSpacing) + font;
        float top = Vector2.Transform(new Vector2(0f, -size.Y / 2), draw).Y + (size.Y * k - font) / 2;
        var upper = new Rectangle((area.X - width) / 2, MathF.Max(0f, top), width, height);
        float floor = area.Y - GoalMargin * k;
        if (cardTop is { } cardY) floor = MathF.Min(floor, cardY - GoalMargin * k);
        var lower = new Rectangle((area.X - width) / 2, floor - height, width, height);
        goalRect = ClearOfGoal(upper) || !ClearOfGoal(lower) ? upper : lower;
        goalFont = font;
        Layout.Add(goalRect, label.Text, LabelLayout.Kind.Screen, LabelLayout.ScreenRank, 0f);
    }

    float LongerHalf(ReadOnlySpan<char> all, int split, float font) =>
        MathF.Max(text.Measure(all[..split], font).X, text.Measure(all[(split + 1)..], font).X);

    /// <summary>Whether a band leaves the goal's target, the marker and the arrow in sight.</summary>
    bool ClearOfGoal(Rectangle band)
    {
        var f = focus!;
        float clear = GoalClearance * uiScale;
        return Clear(band, f.GoalPlace, clear) && Clear(band, f.Marker, clear) && Clear(band, f.Arrow, clear);
    }

    bool Clear(Rectangle band, Vector3? place, float clear)
    {
        if (place is not { } p || !canvasView.WorldToScreen(p, canvasArea.X, canvasArea.Y, out var at, out _)) return true;
        return !LabelLayout.Overlap(band, new Rectangle(at.X - clear, at.Y - clear, 2 * clear, 2 * clear));
    }

    void DrawGoalLine(Platform.Label label)
    {
        if (!NextPlace(out float scale, out _)) return;
        var color = ColorConvert.ToRaylib(label.Color);
        var rim = ColorConvert.WithAlpha(OutlineInk, label.Color.A * 0.9f);
        var r = LabelLayout.Scaled(goalRect, scale);
        float font = goalFont * scale;
        var all = label.Text.AsSpan();
        if (goalSplit < 0)
        {
            text.DrawLine(all, new Vector2(r.X + (r.Width - text.Measure(all, font).X) / 2, r.Y), font, color, label.Outline, rim);
            return;
        }
        var first = all[..goalSplit];
        var second = all[(goalSplit + 1)..];
        text.DrawLine(first, new Vector2(r.X + (r.Width - text.Measure(first, font).X) / 2, r.Y), font, color, label.Outline, rim);
        text.DrawLine(second, new Vector2(r.X + (r.Width - text.Measure(second, font).X) / 2, r.Y + font * LineSpacing), font, color, label.Outline, rim);
    }
}
