using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>Where the soft round shadow under an object lies on the ground: wider for wide things, smaller as they rise.</summary>
public static class BlobShadow
{
    const float Lift = 0.02f;           // above the ground plane, against z-fighting
    const float Spread = 1.25f;         // radius per horizontal half-extent of the object
    const float FadeHeight = 6f;        // world units above the ground at which the shadow is smallest
    const float MinScale = 0.4f;
    public const float Alpha = 0.3f;

    /// <summary>
    /// The placement of the unit ground quad under <paramref name="bounds"/> and the ground area
    /// it covers; false when the object is too thin to leave a shadow.
    /// </summary>
    public static bool Place(in Platform.Bounds bounds, out Matrix4x4 placed, out Platform.Bounds area)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        float lift = MathF.Max(0, bounds.Min.Y);
        float scale = Math.Clamp(1 - lift / FadeHeight, MinScale, 1);
        float radius = MathF.Max(e.X, e.Z) * Spread * scale;
        if (radius <= 0.01f)
        {
            placed = default;
            area = default;
            return false;
        }
        area = new Platform.Bounds(new Vector3(c.X - radius, 0, c.Z - radius), new Vector3(c.X + radius, Lift, c.Z + radius));
        placed = Matrix4x4.CreateScale(2 * radius, 1, 2 * radius) * Matrix4x4.CreateTranslation(c.X, Lift, c.Z);
        return true;
    }
}
