using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The sun, the sky light and the distance fog of a scene, read by the front end each frame.
/// Optional: without one the front end uses these defaults.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>Direction the sunlight travels, in world space (down and slightly forward by default).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
    public Color LightColor { get; set; } = new(0.78f, 0.74f, 0.66f);
    /// <summary>Light from above on surfaces facing up.</summary>
    public Color AmbientSky { get; set; } = new(0.42f, 0.46f, 0.56f);
    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Color AmbientGround { get; set; } = new(0.30f, 0.27f, 0.25f);
    /// <summary>Distance from the camera at which the fog starts, in world units.</summary>
    public float FogStart { get; set; } = 45f;
    /// <summary>Distance at which the fog is at its thickest.</summary>
    public float FogEnd { get; set; } = 140f;
    /// <summary>Colour of the fog; null uses the camera's background so far things melt into the sky.</summary>
    public Color? FogColor { get; set; }
}
