using System.Globalization;

namespace Sugarworks.Desktop.Host;

/// <summary>What the command line asked for.</summary>
public sealed partial class Options
{
    public bool Headless { get; set; }
    /// <summary>Stop after this much game time; null runs until the window closes.</summary>
    public double? Seconds { get; set; }
    public int Seed { get; set; } = 1;
    public string? DataDir { get; set; }
    public bool Autopilot { get; set; }
    /// <summary>How the built-in player plays: best, human or tutorial.</summary>
    public string AutopilotProfile { get; set; } = "best";
    public string? ScreenshotFile { get; set; }
    /// <summary>Report target: a file path or "-" for standard output.</summary>
    public string? ReportFile { get; set; }
    public bool NoAudio { get; set; }
    public bool NoAds { get; set; }
    /// <summary>Headless balance runs: every ad is ready and over at once, so interstitials can be counted.</summary>
    public bool InstantAds { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>The ad service's application key; from --ad-key or SUGARWORKS_AD_KEY, never printed.</summary>
    public string AdKey { get; set; } = "";
    /// <summary>Frames to draw for the renderer benchmark, or null.</summary>
    public int? BenchRenderFrames { get; set; }
    /// <summary>Prints how to run the engine benchmark instead of running the game.</summary>
    public bool Bench { get; set; }
    /// <summary>Places a few goods for a window demo; never part of the normal game.</summary>
    public bool Demo { get; set; }
    /// <summary>The window shows this ad as soon as it can ("banner", "interstitial" or "rewarded"), for screenshots.</summary>
    public string? ShowAd { get; set; }
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>--quality: auto, low or high; null keeps the stored choice.</summary>
    public string? Quality { get; set; }
    /// <summary>--msaa: 0, 2 (edge filter) or 4; null keeps the stored choice.</summary>
    public int? Msaa { get; set; }
    /// <summary>--bench-coins: coins laid on every pile before the render benchmark runs.</summary>
    public int? BenchCoins { get; set; }

    /// <summary>Frames --bench-coins times when --bench-render does not say.</summary>
    public const int DefaultBenchFrames = 300;
    /// <summary>Write what the game reads from outside, frame by frame, to this replay file.</summary>
    public string? RecordFile { get; set; }
    /// <summary>Play this replay file back headless instead of a new game.</summary>
    public string? ReplayFile { get; set; }
    /// <summary>--farms: the autopilot moves on to the next farm when one is finished; the run ends when this many are.</summary>
    public int? Farms { get; set; }
    /// <summary>--away: run as if this many seconds had passed since the last save, in place of the stored time.</summary>
    public double? AwaySeconds { get; set; }

    /// <summary>The help text for this machine: the version first, the data folder as this system has it.</summary>
    public static string Usage => UsageFor(ThisHost.Os);

    public static string UsageFor(HostOs os) =>
        $"{GameVersion.Named}: a candy factory on a small farm\n" + UsageText.Replace("{dataDir}", DataFolder.Described(os), StringComparison.Ordinal);

    // Made when asked for: the table lives in another part of the class, whose fields may be set later.
    static string UsageText => """
        usage: sugarworks [options]
               sugarworks balance [options]   (many headless games, plots and a summary; balance --help)

        """ + FlagLines();

    /// <summary>Parses the arguments; on a bad one returns null and a message saying what is wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new Options { AdKey = environment("SUGARWORKS_AD_KEY") ?? "" };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!FlagsByName.TryGetValue(arg, out var flag)) return Fail(out error, $"unknown option '{arg}'");
            string? value = null;
            string not = "";
            if (flag.ValueOptional)
            {
                // An optional value is a following word that is not an option.
                if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) value = args[++i];
            }
            else if (flag.TakesValue)
            {
                // A value never starts with "--": "--ad-key --headless" is a missing key, not the key "--headless".
                not = FlagInstead(args, i);
                if (i + 1 < args.Count && !IsFlag(args[i + 1])) value = args[++i];
                if (value != null) not = $", not '{value}'";
            }
            var problem = flag.Apply(o, new CommandLineFlag.Given(arg, value, not));
            if (problem != null) return Fail(out error, problem);
        }
        if (o.RecordFile != null && o.ReplayFile != null) return Fail(out error, "--record and --replay cannot be used together");
        if (o.ReplayFile != null && (o.Autopilot || o.Demo || o.Seconds != null))
            return Fail(out error, "--replay plays what was recorded: its seed, autopilot and length come from the file");
        if (o.AwaySeconds != null && (o.RecordFile != null || o.ReplayFile != null))
            return Fail(out error, "--away cannot be used with --record or --replay: a replay starts from the save as it was");
        if (o.Farms != null && (!o.Headless || !o.Autopilot)) return Fail(out error, "--farms is for headless runs of the autopilot: use it with --headless --autopilot");
        if (o.Headless && o.ScreenshotFile != null) return Fail(out error, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.ShowAd != null) return Fail(out error, "--show-ad needs a window; it cannot be used with --headless");
        if (o.Headless && o.BenchRenderFrames != null) return Fail(out error, "--bench-render needs a window; it cannot be used with --headless");
        if (o.Headless && o.BenchCoins != null) return Fail(out error, "--bench-coins needs a window; it cannot be used with --headless");
        // Coins on the piles are only for the benchmark: on their own they run it with its usual frame count.
        if (o.BenchCoins != null) o.BenchRenderFrames ??= DefaultBenchFrames;
        return o;
    }

    /// <summary>Longest game time a run may ask for, in seconds: far beyond any real session, short of never ending.</summary>
    public const double MaxSeconds = 1e7;

    static bool IsFlag(string word) => word.StartsWith("--", StringComparison.Ordinal);

    /// <summary>When the word after a flag is another flag, says so: the likely slip is a forgotten value.</summary>
    static string FlagInstead(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && IsFlag(args[i + 1]) ? $", not the flag '{args[i + 1]}'" : "";

    static Options? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>The data folder: --data-dir, else the platform's own (see <see cref="DataFolder"/>).</summary>
    public string ResolveDataDir(Func<string, string?>? environment = null) =>
        DataFolder.Resolve(DataDir, ThisHost.Os, environment ?? Environment.GetEnvironmentVariable);
}
