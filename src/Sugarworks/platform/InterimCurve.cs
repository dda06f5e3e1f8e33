// Temporary stand-in for the keyframed value curve until the engine's own curve type lands;
// the alias lets the game code name it as it will be named.
global using ValueCurve = Sugarworks.Platform.InterimCurve;

namespace Sugarworks.Platform;

/// <summary>
/// A curve from a float key to a float value: keyframes with tangents, cubic Hermite between
/// neighbouring keys (tangents scaled by the key interval), clamped to the end keys outside them.
/// </summary>
public sealed class InterimCurve
{
    /// <summary>One keyframe: key, value, and the slopes arriving at and leaving it.</summary>
    public readonly record struct Key(float Time, float Value, float InTangent, float OutTangent);

    readonly Key[] keys;

    public InterimCurve(params Key[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = (Key[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Key> Keys => keys;

    /// <summary>Keys through the points with smooth tangents (the slope between each key's neighbours).</summary>
    public static InterimCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Key[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(points.Length - 1, i + 1);
            float dt = points[b].time - points[a].time;
            float slope = dt > 0f ? (points[b].value - points[a].value) / dt : 0f;
            k[i] = new Key(points[i].time, points[i].value, slope, slope);
        }
        return new InterimCurve(k);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static InterimCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new InterimCurve(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float u = (t - a.Time) / dt, u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
