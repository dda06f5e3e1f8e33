using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Where the frame's pixel centres lie on screen, so triangles that would cover none of them can
/// be left out before the rasteriser sets them up: without multisampling a pixel is filled only
/// where a triangle covers its centre, and far-off goods are full of triangles smaller than a
/// pixel. With multisampling a pixel has other sample points, so nothing is left out.
/// </summary>
public readonly struct PixelCentres
{
    /// <summary>
    /// Corners are judged this far out, in pixels, beyond what the rasteriser's snapping to its
    /// sub-pixel grid could move them, so no triangle it would fill is ever left out.
    /// </summary>
    const float Margin = 1f / 32;
    /// <summary>Corners this close to the eye's plane or behind it are not judged at all.</summary>
    const float NearW = 1e-3f;

    readonly Matrix4x4 viewProjection;
    readonly float halfWidth, halfHeight;

    /// <summary>A frame of <paramref name="width"/> × <paramref name="height"/> pixels seen through <paramref name="viewProjection"/> (row-vector convention).</summary>
    public PixelCentres(in Matrix4x4 viewProjection, int width, int height)
    {
        this.viewProjection = viewProjection;
        halfWidth = width * 0.5f;
        halfHeight = height * 0.5f;
        Judged = width > 0 && height > 0;
    }

    /// <summary>False for a multisampled frame or none given: every triangle is kept.</summary>
    public bool Judged { get; }

    /// <summary>What takes a point from the world to the clip space of the frame (row-vector convention).</summary>
    public Matrix4x4 ViewProjection => viewProjection;

    /// <summary>
    /// Where <paramref name="point"/> lands in pixels through <paramref name="toClip"/> (a placement
    /// times <see cref="ViewProjection"/>); false when it is too near the eye or behind it to judge.
    /// </summary>
    public bool ToPixels(Vector3 point, in Matrix4x4 toClip, out Vector2 pixels)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), toClip);
        if (clip.W < NearW)
        {
            pixels = default;
            return false;
        }
        float w = 1 / clip.W;
        pixels = new Vector2((clip.X * w + 1) * halfWidth, (clip.Y * w + 1) * halfHeight);
        return true;
    }

    /// <summary>
    /// Whether a triangle wound counter-clockwise seen from outside, its corners placed in pixels,
    /// shows its outer side: the view mirrors depth, so such a side winds clockwise on screen.
    /// </summary>
    public static bool FacesViewer(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - a) < 0;

    /// <summary>
    /// Whether a triangle with these corners, in pixels, covers no pixel centre (k + ½): none lies
    /// in its bounding box, or, for a small one, none of those in the box lies inside it.
    /// </summary>
    public static bool CoversNoCentre(Vector2 a, Vector2 b, Vector2 c)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        float firstX = MathF.Ceiling(min.X - 0.5f - Margin), lastX = MathF.Floor(max.X - 0.5f + Margin);
        float firstY = MathF.Ceiling(min.Y - 0.5f - Margin), lastY = MathF.Floor(max.Y - 0.5f + Margin);
        if (lastX < firstX || lastY < firstY) return true;
        if (lastX - firstX >= MostCentresAcross || lastY - firstY >= MostCentresAcross) return false;
        // Edge functions of the triangle's sides, signed so inside is positive whichever way it winds.
        float area = Cross(b - a, c - a);
        if (area == 0) return true;
        float sign = area > 0 ? 1 : -1;
        var ab = b - a;
        var bc = c - b;
        var ca = a - c;
        float slackAb = Margin * ab.Length(), slackBc = Margin * bc.Length(), slackCa = Margin * ca.Length();
        for (float y = firstY; y <= lastY; y++)
            for (float x = firstX; x <= lastX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (sign * Cross(ab, p - a) >= -slackAb && sign * Cross(bc, p - b) >= -slackBc && sign * Cross(ca, p - c) >= -slackCa)
                    return false;
            }
        return true;
    }

    /// <summary>Triangles whose box spans more pixel centres than this on either axis are kept without looking closer.</summary>
    const int MostCentresAcross = 4;

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
