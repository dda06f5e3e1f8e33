using System.Numerics;
using Raylib_cs;
using Platform = Sugarworks.Platform;
using Sugarworks.Desktop.Rendering.Piles;

namespace Sugarworks.Desktop.Ui;

// Text at world points, facing the camera: prices, counts over piles, names.
public sealed partial class UiPainter
{
    /// <summary>
    /// Text at world points, facing the camera: projected after the 3D pass, sized by distance (lifted
    /// towards a readable height far away), centred and outlined. Labels behind the camera or too small
    /// to read are skipped. <paramref name="screen"/> is the play area the 3D view fills.
    /// </summary>
    public void DrawWorldLabels(IReadOnlyList<PlacedBehaviour<Platform.WorldLabel>> labels, IReadOnlyList<PileItem> piles, in ViewProjection view, Vector2 screen)
    {
        cursor = worldStart;
        EachWorldLabel(labels, piles, view, screen);
    }

    /// <summary>Measures (while laying out) or draws the world labels and the counts over tall money piles, skipping the same ones either way.</summary>
    void EachWorldLabel(IReadOnlyList<PlacedBehaviour<Platform.WorldLabel>> labels, IReadOnlyList<PileItem> piles, in ViewProjection view, Vector2 screen)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var (label, world) = labels[i];
            if (label.Text.Length == 0) continue;
            WorldText(label.Text, world.Translation, label.Size, label.Color, label.Outline, label.YieldsToFigures, view, screen);
        }
        for (int i = 0; i < piles.Count; i++)
        {
            var (pile, world) = piles[i];
            int shown = PileCap.Shown(pile, out int perLayer);
            if (shown >= pile.ChildCount) continue;
            // Over the middle of the top layer drawn: how many the pile holds.
            var middle = (pile.GetChild(0).LocalPosition + pile.GetChild(perLayer - 1).LocalPosition) / 2;
            middle.Y = pile.GetChild(shown - 1).LocalPosition.Y;
            var top = Vector3.Transform(middle, world) + Vector3.UnitY * PileCountRise;
            WorldText(CountText(pile.ChildCount), top, PileCountSize, PileCountColor, true, false, view, screen);
        }
    }

    /// <summary>A pile's count stands this far over its top coin and this tall, in world units.</summary>
    const float PileCountRise = 0.35f, PileCountSize = 0.42f;
    static readonly Platform.Color PileCountColor = Platform.Color.FromHex("#FFD54A");

    void WorldText(string words, Vector3 at3, float height, Platform.Color tint, bool outline, bool yields, in ViewProjection view, Vector2 screen)
    {
        float minPixels = MinWorldTextPixels * UiScale.For(screen.Y);
        if (!view.WorldToScreen(at3, screen.X, screen.Y, out var at, out float depth) || depth < view.Near) return;
        float size = height * view.PixelsPerUnitAt(depth, screen.Y);
        size *= WorldTextLift(size, minPixels);
        if (size < 5 || size > screen.Y) return;
        var measured = text.Measure(words, size);
        if (measuring)
        {
            RankCanvas(at3);
            Layout.Add(new Rectangle(at - measured / 2, measured), words, LabelLayout.Kind.World, canvasRank, canvasDistance, yields);
            return;
        }
        if (!NextPlace(out float scale, out bool faint)) return;
        if (scale != 1f)
        {
            size *= scale;
            measured = text.Measure(words, size);
        }
        float alpha = faint ? LabelLayout.FaintAlpha : 1f;
        var color = ColorConvert.WithAlpha(ColorConvert.ToRaylib(tint), tint.A * alpha);
        text.DrawLine(words, at - measured / 2, size, color, outline, ColorConvert.WithAlpha(OutlineInk, tint.A * 0.9f * alpha));
    }

    // Counts are made into text once, at start, so a growing pile allocates nothing in play.
    static readonly string[] CountTexts = BuildCountTexts(10000);

    static string[] BuildCountTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    static string CountText(int n) => n < CountTexts.Length ? CountTexts[n] : "9999+";
}
