namespace Sugarworks.Platform;

/// <summary>One axis of a vector, for tweens that move or scale along a single axis.</summary>
public enum Axis : byte
{
    X,
    Y,
    Z,
}
