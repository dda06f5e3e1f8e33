namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// What the window's frames cost: every frame's work (input, game, drawing and the swap, not the
/// wait for the next vsync slot) goes into a fixed histogram for the run's percentiles and into a
/// short ring of recent frames for the quality governor. Nothing is allocated after construction.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Histogram bin width in milliseconds; percentiles are exact to this.</summary>
    public const double BinMs = 0.05;
    /// <summary>Frames above this land in the last bin (their true value still sets the maximum).</summary>
    public const double HistogramMs = 250;
    /// <summary>How many of the latest frames the recent percentile looks at (two seconds at 60 fps).</summary>
    public const int RecentFrames = 120;

    readonly int[] bins = new int[(int)(HistogramMs / BinMs)];
    readonly float[] recent = new float[RecentFrames];
    readonly float[] scratch = new float[RecentFrames];
    int recentNext;

    public long Count { get; private set; }
    public double MaxMs { get; private set; }
    /// <summary>The longest frame once the first second of play was over: a hitch in play, not the start's first-time code.</summary>
    public double SettledMaxMs { get; private set; }
    public double TotalMs { get; private set; }
    /// <summary>Frames in the recent ring since it was last cleared, up to <see cref="RecentFrames"/>.</summary>
    public int RecentCount { get; private set; }

    /// <param name="settled">The frame began after the first second of play.</param>
    public void Add(double ms, bool settled = true)
    {
        if (!(ms >= 0)) ms = 0;
        Count++;
        TotalMs += ms;
        if (ms > MaxMs) MaxMs = ms;
        if (settled && ms > SettledMaxMs) SettledMaxMs = ms;
        bins[Math.Min(bins.Length - 1, (int)(ms / BinMs))]++;
        recent[recentNext] = (float)ms;
        recentNext = (recentNext + 1) % RecentFrames;
        if (RecentCount < RecentFrames) RecentCount++;
    }

    /// <summary>
    /// The frame time below which <paramref name="share"/> (0…1) of the run's frames fall, to the
    /// bin's upper edge; 0 before any frame. The top frame is the exact maximum.
    /// </summary>
    public double Percentile(double share)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(share * Count));
        if (rank >= Count) return MaxMs;
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return Math.Min(MaxMs, (i + 1) * BinMs);
        }
        return MaxMs;
    }

    /// <summary>The same over the recent ring only (nearest rank); 0 while it is empty.</summary>
    public double RecentPercentile(double share)
    {
        int n = RecentCount;
        if (n == 0) return 0;
        int start = (recentNext - n + RecentFrames) % RecentFrames;
        for (int i = 0; i < n; i++) scratch[i] = recent[(start + i) % RecentFrames];
        Array.Sort(scratch, 0, n);
        int rank = Math.Clamp((int)Math.Ceiling(share * n), 1, n);
        return scratch[rank - 1];
    }

    /// <summary>Forgets the recent frames, so a change of quality is judged on frames drawn after it.</summary>
    public void ClearRecent()
    {
        RecentCount = 0;
        recentNext = 0;
    }

    /// <summary>The run's percentiles, maximum and mean as one JSON object.</summary>
    public void Write(System.Text.Json.Utf8JsonWriter json, string name)
    {
        json.WriteStartObject(name);
        json.WriteNumber("p50", Math.Round(Percentile(0.50), 2));
        json.WriteNumber("p95", Math.Round(Percentile(0.95), 2));
        json.WriteNumber("p99", Math.Round(Percentile(0.99), 2));
        json.WriteNumber("max", Math.Round(MaxMs, 2));
        json.WriteNumber("maxAfterFirstSecond", Math.Round(SettledMaxMs, 2));
        json.WriteNumber("mean", Count == 0 ? 0 : Math.Round(TotalMs / Count, 2));
        json.WriteNumber("frames", Count);
        json.WriteEndObject();
    }
}
