/*
 * Maps a tween's progress to a curve's value through one stateless switch; in-out curves join two
 * mirrored halves at t = 0.5, and Linear falls to the default case.
 */
namespace Sugarworks.Platform;

/// <summary>The standard easing formulas: progress t in [0, 1] to eased progress (0 at 0, 1 at 1).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Out-of-range progress holds the end values, and the square roots of InOutCirc never see
        // a negative argument.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutBack:
            {
                const float c3 = BackOvershoot + 1f;
                float u = t - 1f;
                // Overshoots on purpose: it peaks near 1.1 at t ≈ 0.58, then settles back to 1.
                return 1f + c3 * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InOutQuad: { float u = 2f - 2f * t; return t < 0.5f ? 2f * t * t : 1f - u * u / 2f; }
            case Ease.InOutCirc:
            {
                float a = 2f * t, b = 2f - 2f * t;
                return t < 0.5f ? (1f - MathF.Sqrt(1f - a * a)) / 2f : (MathF.Sqrt(1f - b * b) + 1f) / 2f;
            }
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        // Four parabolas of equal steepness. Since n1 equals d1 squared, the first reaches 1 at t
        // = 1 / d1, and each later offset makes its arc start and end at 1, dipping to 0.75,
        // 0.9375 and 0.984375.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
