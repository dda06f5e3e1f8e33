namespace Sugarworks.Player;

/// <summary>A view's footprint on flat ground, relative to the point it looks at.</summary>
public readonly record struct GroundFootprint(float NearZ, float FarZ, float NearHalfWidth, float FarHalfWidth);
