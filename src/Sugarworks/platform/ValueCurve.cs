namespace Sugarworks.Platform;

/// <summary>
/// A curve from a float key to a float value, given by its keys. Between two neighbouring keys
/// it is a cubic Hermite segment whose end slopes are the keys' out- and in-tangents; before the
/// first key and after the last it holds their values. A copy owns its own keys.
/// </summary>
public sealed class ValueCurve
{
    Keyframe[] keys;
    int count;

    public ValueCurve() => keys = [];

    /// <summary>A curve through the given keys, in any order (they are sorted by time).</summary>
    public ValueCurve(params ReadOnlySpan<Keyframe> keys)
    {
        this.keys = keys.ToArray();
        count = this.keys.Length;
        SortKeys();
    }

    public int KeyCount => count;

    public ReadOnlySpan<Keyframe> Keys => keys.AsSpan(0, count);

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return keys[index];
        }
    }

    /// <summary>A curve of one key: the same value everywhere.</summary>
    public static ValueCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1), flat outside that range.</summary>
    public static ValueCurve Linear(float t0, float v0, float t1, float v1) => Linear([(t0, v0), (t1, v1)]);

    /// <summary>Straight segments through the points: each key's tangents are the slopes of its two segments.</summary>
    public static ValueCurve Linear(params ReadOnlySpan<(float time, float value)> points)
    {
        var sorted = SortedPoints(points);
        var made = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            if (i == 0) inSlope = outSlope;
            if (i == sorted.Length - 1) outSlope = inSlope;
            made[i] = new Keyframe(sorted[i].time, sorted[i].value, inSlope, outSlope);
        }
        return new ValueCurve(made);
    }

    /// <summary>
    /// A smooth curve through the points. An inner key takes the slope between its two neighbours,
    /// except at a peak or a dip, where it is flat so the curve does not overshoot the key; an end
    /// key takes the slope towards its only neighbour.
    /// </summary>
    public static ValueCurve Smooth(params ReadOnlySpan<(float time, float value)> points)
    {
        var sorted = SortedPoints(points);
        var made = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float slope;
            if (sorted.Length == 1) slope = 0f;
            else if (i == 0) slope = Slope(sorted[0], sorted[1]);
            else if (i == sorted.Length - 1) slope = Slope(sorted[i - 1], sorted[i]);
            else
            {
                float before = sorted[i].value - sorted[i - 1].value;
                float after = sorted[i + 1].value - sorted[i].value;
                slope = before * after <= 0f ? 0f : Slope(sorted[i - 1], sorted[i + 1]);
            }
            made[i] = new Keyframe(sorted[i].time, sorted[i].value, slope, slope);
        }
        return new ValueCurve(made);
    }

    public ValueCurve Copy()
    {
        var copy = new ValueCurve { keys = Keys.ToArray(), count = count };
        return copy;
    }

    /// <summary>Adds a key in time order and returns its index; a key at the same time as an existing one goes after it.</summary>
    public int AddKey(Keyframe key)
    {
        if (count == keys.Length) Array.Resize(ref keys, Math.Max(4, count * 2));
        int index = count;
        while (index > 0 && keys[index - 1].Time > key.Time)
        {
            keys[index] = keys[index - 1];
            index--;
        }
        keys[index] = key;
        count++;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        count--;
        keys[count] = default;
    }

    /// <summary>The curve's value at <paramref name="t"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        if (count == 0) return 0f;
        var first = keys[0];
        if (count == 1 || !(t > first.Time)) return first.Value;
        var last = keys[count - 1];
        if (t >= last.Time) return last.Value;

        int next = FirstKeyAfter(t);
        var a = keys[next - 1];
        var b = keys[next];
        float span = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (t - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    // Index of the first key whose time is greater than t; t lies strictly inside the keys' range.
    int FirstKeyAfter(float t)
    {
        int lo = 1, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > t) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    void SortKeys()
    {
        // Insertion sort keeps keys of equal time in the given order (a jump stays a jump).
        for (int i = 1; i < count; i++)
        {
            var key = keys[i];
            int j = i;
            while (j > 0 && keys[j - 1].Time > key.Time)
            {
                keys[j] = keys[j - 1];
                j--;
            }
            keys[j] = key;
        }
    }

    static (float time, float value)[] SortedPoints(ReadOnlySpan<(float time, float value)> points)
    {
        var sorted = points.ToArray();
        for (int i = 1; i < sorted.Length; i++)
        {
            var p = sorted[i];
            int j = i;
            while (j > 0 && sorted[j - 1].time > p.time)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = p;
        }
        return sorted;
    }

    static float Slope((float time, float value) a, (float time, float value) b)
    {
        float dt = b.time - a.time;
        return dt > 0f ? (b.value - a.value) / dt : 0f;
    }
}
