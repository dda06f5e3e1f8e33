using System.Numerics;

namespace Sugarworks.Desktop.Rendering;

/// <summary>The light and fog of one frame, as the lit shaders take them.</summary>
public readonly record struct FrameLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Vector3 ViewPosition,
    Vector3 FogColor,
    Vector2 FogRange);
