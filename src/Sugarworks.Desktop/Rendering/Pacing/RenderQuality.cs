using System.Globalization;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>How the world's edges are smoothed.</summary>
public enum EdgeSmoothing
{
    /// <summary>None: hard pixel edges, the cheapest.</summary>
    Off,
    /// <summary>A one-pass edge filter over the finished 3D picture (the "msaa" setting's 2).</summary>
    Filter,
    /// <summary>The window's 4× multisampling (only when the window was opened with it).</summary>
    Multisample,
}

/// <summary>One step of the quality ladder: the edge smoothing and the share of the window's pixels the 3D pass draws.</summary>
public readonly record struct QualityStep(EdgeSmoothing Edges, float Scale)
{
    /// <summary>The 3D pass goes through an off-screen picture unless it draws straight into the window at full size.</summary>
    public bool NeedsTarget(bool windowMultisampled) =>
        Scale < 1f || Edges == EdgeSmoothing.Filter || (windowMultisampled && Edges != EdgeSmoothing.Multisample);

    /// <summary>
    /// How the step reaches the window, as far as the software rasteriser's compiled shaders tell
    /// them apart: 0 straight into it, 1 through the off-screen picture shown as it is, 2 through
    /// the edge filter, 3 from a smaller picture stretched smooth.
    /// </summary>
    public int DrawPath(bool windowMultisampled) =>
        !NeedsTarget(windowMultisampled) ? 0 : Edges == EdgeSmoothing.Filter ? 2 : Scale < 1f ? 3 : 1;

    /// <summary>The "msaa" value that opens a window able to draw this step.</summary>
    public int MsaaSetting => Edges switch { EdgeSmoothing.Multisample => 4, EdgeSmoothing.Filter => 2, _ => 0 };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Edges.ToString().ToLowerInvariant()}@{Scale:0.##}");
}

/// <summary>
/// The window's quality choice: "high", "low" or "auto", the anti-aliasing the window opens with
/// (settings "msaa": 0, 2 = edge filter, 4 = 4× multisampling) and the render scale auto last held.
/// Read from the settings with safe defaults; <c>--quality</c> and <c>--msaa</c> override and are remembered.
/// </summary>
public static class RenderQuality
{
    public const string QualityKey = "quality";
    public const string MsaaKey = "msaa";
    /// <summary>The render scale (in percent) the automatic choice held when the game last stopped.</summary>
    public const string ScaleKey = "renderScale";

    public const string Auto = "auto", Low = "low", High = "high";
    public static readonly string[] Modes = { Auto, Low, High };
    public static readonly int[] MsaaValues = { 0, 2, 4 };
    /// <summary>
    /// The edge filter: a window opened with 4× multisampling pays for it on every pixel of every
    /// frame, the screen's text and UI included and whatever step auto takes (on a software
    /// rasteriser a third of the frame), so multisampling is the player's explicit choice.
    /// </summary>
    public const int DefaultMsaa = 2;

    /// <summary>The render scales auto may step through, best first.</summary>
    public static readonly float[] Scales = { 1f, 0.85f, 0.7f };
    /// <summary>What "low" draws: no smoothing, the smallest scale.</summary>
    public static readonly QualityStep LowStep = new(EdgeSmoothing.Off, 0.7f);

    public static string ModeOr(string? value) => value != null && Array.IndexOf(Modes, value) >= 0 ? value : Auto;
    public static int MsaaOr(int value) => Array.IndexOf(MsaaValues, value) >= 0 ? value : DefaultMsaa;
    /// <summary>A stored percentage as one of the ladder's scales; anything else is full size.</summary>
    public static float ScaleOfPercent(int percent)
    {
        foreach (var s in Scales)
            if ((int)MathF.Round(s * 100) == percent) return s;
        return Scales[0];
    }

    public static int PercentOf(float scale) => (int)MathF.Round(scale * 100);

    public static EdgeSmoothing EdgesOf(int msaa) => msaa switch { 4 => EdgeSmoothing.Multisample, 2 => EdgeSmoothing.Filter, _ => EdgeSmoothing.Off };

    /// <summary>
    /// The steps auto walks, best first: the window's own smoothing at full size (multisampling only
    /// exists in a window opened with it), then the edge filter, then none at each smaller scale.
    /// </summary>
    public static QualityStep[] Ladder(bool windowMultisampled)
    {
        var steps = new List<QualityStep>();
        if (windowMultisampled) steps.Add(new QualityStep(EdgeSmoothing.Multisample, 1f));
        steps.Add(new QualityStep(EdgeSmoothing.Filter, 1f));
        foreach (var s in Scales) steps.Add(new QualityStep(EdgeSmoothing.Off, s));
        return steps.ToArray();
    }

    /// <summary>
    /// One step of each other way the ladder draws than <paramref name="current"/>'s: drawn once
    /// before play, unseen, they have the rasteriser compile their shaders then, not on the frame
    /// where auto first steps there.
    /// </summary>
    public static List<QualityStep> StepsToWarm(IReadOnlyList<QualityStep> ladder, QualityStep current, bool windowMultisampled)
    {
        var paths = new List<int> { current.DrawPath(windowMultisampled) };
        var steps = new List<QualityStep>();
        foreach (var step in ladder)
        {
            int path = step.DrawPath(windowMultisampled);
            if (paths.Contains(path)) continue;
            paths.Add(path);
            steps.Add(step);
        }
        return steps;
    }

    /// <summary>The ladder step nearest to what was held last time: same smoothing and scale if there is one, else the first at that scale or smaller.</summary>
    public static int StartIndex(QualityStep[] ladder, EdgeSmoothing edges, float scale)
    {
        for (int i = 0; i < ladder.Length; i++)
            if (ladder[i].Edges == edges && ladder[i].Scale == scale) return i;
        for (int i = 0; i < ladder.Length; i++)
            if (ladder[i].Scale <= scale && (scale < 1f || ladder[i].Edges <= edges)) return i;
        return ladder.Length - 1;
    }

    /// <summary>
    /// The quality governor for this start: the flags (remembered in <paramref name="settings"/>),
    /// else the stored mode; auto starts where it was when the game last stopped. On a first start
    /// (nothing held yet, no smoothing asked for) auto starts plain at full size and climbs to the
    /// smoothing only with headroom: an unknown machine's first seconds are not spent too slow.
    /// </summary>
    public static QualityGovernor Choose(Platform.ISettingsStore settings, string? modeFlag, int? msaaFlag, bool windowMultisampled)
    {
        bool firstStart = !settings.HasKey(MsaaKey) && !settings.HasKey(ScaleKey);
        if (modeFlag != null) settings.SetString(QualityKey, ModeOr(modeFlag));
        if (msaaFlag is int m) settings.SetInt(MsaaKey, MsaaOr(m));
        string mode = ModeOr(settings.GetString(QualityKey, Auto));
        int msaa = MsaaOr(settings.GetInt(MsaaKey, DefaultMsaa));
        float scale = ScaleOfPercent(settings.GetInt(ScaleKey, 100));
        var ladder = Ladder(windowMultisampled);
        int start = firstStart && msaaFlag == null ? StartIndex(ladder, EdgeSmoothing.Off, 1f) : StartIndex(ladder, EdgesOf(msaa), scale);
        // "high" is the smoothing the settings name, at full size.
        return new QualityGovernor(ladder, mode, start, StartIndex(ladder, EdgesOf(msaa), 1f));
    }

    /// <summary>Reads the "msaa" value before the window opens: a flag wins over the settings file; anything unreadable is the default.</summary>
    public static int StoredMsaa(string settingsFile)
    {
        try
        {
            if (!File.Exists(settingsFile)) return DefaultMsaa;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settingsFile));
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty(MsaaKey, out var v)
                && v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt32(out int n))
                return MsaaOr(n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // The store itself reports a damaged file once the session opens it.
        }
        return DefaultMsaa;
    }
}
