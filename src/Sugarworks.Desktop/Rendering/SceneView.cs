/*
 * Supplies a frame's view, sky and light, with defaults for a missing camera or light. The view
 * and sky colour are worked out first, because the lighting takes its eye position from one and
 * its fallback fog colour from the other.
 */
using System.Numerics;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>The camera and light of a frame, as the collector found them (or the defaults when the scene has none).</summary>
public static class SceneView
{
    static readonly Vector3 FallbackEye = new(0, 14, -16);
    static readonly Platform.SceneLighting DefaultLighting = new();
    static readonly Platform.Color DefaultSky = Platform.Color.FromHex("#9ED8F5");

    public static ViewProjection ViewOf(Platform.Camera? camera, float aspect)
    {
        if (camera != null) return ViewProjection.For(camera, aspect);
        // The negated eye position points from the eye to the world origin, about 21 units away.
        var rotation = Platform.Rotations.LookRotation(-FallbackEye);
        return new ViewProjection(FallbackEye, rotation, 40, aspect, 0.3f, 200);
    }

    public static Platform.Color SkyOf(Platform.Camera? camera) => camera?.Background ?? DefaultSky;

    /// <summary>The sky near the horizon: lighter than the zenith; fog fades into it.</summary>
    public static Platform.Color Horizon(Platform.Color sky) => Platform.Color.Lerp(sky, Platform.Color.White, 0.35f);

    /// <summary>
    /// A quarter of the way to a deep blue: white becomes (0.8, 0.8375, 0.9375).
    /// </summary>
    public static Platform.Color Zenith(Platform.Color sky) => Platform.Color.Lerp(sky, new Platform.Color(0.2f, 0.35f, 0.75f), 0.25f);

    public static FrameLighting LightingOf(Platform.SceneLighting? lighting, in ViewProjection view, Platform.Color sky)
    {
        var l = lighting ?? DefaultLighting;
        var fog = l.FogColor ?? Horizon(sky);
        // A direction shorter than 0.0001 can't be normalised reliably (zero gives NaN), so light
        // falls straight down.
        var direction = l.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.LightDirection) : -Vector3.UnitY;
        // The shaders divide by fog end minus start, so an end at or before the start moves just
        // past it: 50 and 50 give 50 and 50.01.
        return new FrameLighting(direction, Rgb(l.LightColor), Rgb(l.AmbientSky), Rgb(l.AmbientGround), view.Position, Rgb(fog),
            new Vector2(l.FogStart, MathF.Max(l.FogEnd, l.FogStart + 0.01f)));
    }

    static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);
}
