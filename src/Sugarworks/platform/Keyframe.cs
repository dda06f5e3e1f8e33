namespace Sugarworks.Platform;

/// <summary>
/// One key of a <see cref="ValueCurve"/>: a value at a time, with the slopes (value per unit of
/// time) at which the curve arrives at the key and leaves it. An infinite out-tangent holds the
/// value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
