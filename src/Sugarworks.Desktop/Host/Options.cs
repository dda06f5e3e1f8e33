using System.Globalization;

namespace Sugarworks.Desktop.Host;

/// <summary>What the command line asked for.</summary>
public sealed class Options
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

    const string UsageText = """
        usage: sugarworks [options]
               sugarworks balance [options]   (many headless games, plots and a summary; balance --help)
          --headless            no window; fixed step, as fast as possible
          --seconds S           stop after S seconds of game time (headless default 10, at most 10000000)
          --seed N              seed of the game's random source (default 1)
          --data-dir DIR        where the settings file, save and analytics live
                                (default: {dataDir})
          --autopilot [PROFILE] the built-in player plays: best (default), human (a new
                                player's pace) or tutorial (only what the guidance shows)
          --screenshot FILE     write a PNG of the last frame when stopping (window only)
          --report FILE|-       write a JSON summary when stopping ('-' for standard output)
          --no-audio            no sound device
          --no-ads              no ads at all
          --instant-ads         (headless) every ad is ready and over at once; balance runs
          --ad-key KEY          the ad service's application key (or SUGARWORKS_AD_KEY)
          --width W, --height H window size in pixels (default 1280x720)
          --fullscreen          start in full screen
          --bench               print how to run the engine benchmark
          --bench-render N      settle the farm under play, then time N frames drawn by the
                                renderer and by a naive loop, and print the speedup
          --bench-coins N       put N coins on every pile, then run the render benchmark
          --quality Q           auto (default), low or high; remembered
          --msaa N              edge smoothing: 0 off, 2 edge filter, 4 multisampling; remembered
          --demo                place a few goods on the racks (window demo only)
          --show-ad KIND        show an ad at once: banner, interstitial or rewarded (window only)
          --away SECONDS        start as if SECONDS had passed since the last save: the farm
                                works that long (at most 4 hours) before play
          --farms N             (headless, with --autopilot) move on to the next farm when one
                                is finished; stop when N farms are
          --record FILE         write a replay of this session (input, frame times, seed, starting save)
          --replay FILE         play a replay back headless; --report shows where it ended
          --version             print the version
          --help                this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null and a message saying what is wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var o = new Options { AdKey = environment("SUGARWORKS_AD_KEY") ?? "" };
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A value never starts with "--": "--ad-key --headless" is a missing key, not the key "--headless".
            string? Value()
            {
                if (i + 1 >= args.Count || IsFlag(args[i + 1])) return null;
                return args[++i];
            }
            string Given(string? v) => v != null ? $", not '{v}'" : FlagInstead(args, i);
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--autopilot":
                    o.Autopilot = true;
                    // The profile is optional: a following word that is not an option names it.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        var name = args[++i];
                        if (Sugarworks.Player.AutopilotProfile.Named(name) == null)
                            return Fail(out error, $"--autopilot takes best, human or tutorial, not '{name}'");
                        o.AutopilotProfile = name.ToLowerInvariant();
                    }
                    break;
                case "--no-audio": o.NoAudio = true; break;
                case "--no-ads": o.NoAds = true; break;
                case "--instant-ads": o.InstantAds = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--bench": o.Bench = true; break;
                case "--demo": o.Demo = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--seconds":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                        return Fail(out error, $"--seconds needs a positive number of seconds{Given(v)}");
                    if (s > MaxSeconds)
                        return Fail(out error, $"--seconds can be at most {MaxSeconds:0} (about 115 days), not '{v}'");
                    o.Seconds = s;
                    break;
                }
                case "--away":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        return Fail(out error, $"--away needs a number of seconds, 0 or more{Given(v)}");
                    o.AwaySeconds = s;
                    break;
                }
                case "--farms":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100)
                        return Fail(out error, $"--farms needs a number of farms from 1 to 100{Given(v)}");
                    o.Farms = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        return Fail(out error, $"--seed needs a whole number{Given(v)}");
                    o.Seed = n;
                    break;
                }
                case "--width" or "--height":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 160 || n > 16384)
                        return Fail(out error, $"{arg} needs a size in pixels from 160 to 16384{Given(v)}");
                    if (arg == "--width") o.Width = n; else o.Height = n;
                    break;
                }
                case "--bench-render":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return Fail(out error, $"--bench-render needs a positive number of frames{Given(v)}");
                    o.BenchRenderFrames = n;
                    break;
                }
                case "--bench-coins":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 100_000)
                        return Fail(out error, $"--bench-coins needs a number of coins from 0 to 100000, not '{v ?? ""}'");
                    o.BenchCoins = n;
                    break;
                }
                case "--quality":
                {
                    var v = Value();
                    if (v == null || Array.IndexOf(RenderQuality.Modes, v) < 0)
                        return Fail(out error, $"--quality needs auto, low or high, not '{v ?? ""}'");
                    o.Quality = v;
                    break;
                }
                case "--msaa":
                {
                    var v = Value();
                    if (v is not ("0" or "2" or "4"))
                        return Fail(out error, $"--msaa needs 0, 2 or 4, not '{v ?? ""}'");
                    o.Msaa = int.Parse(v, CultureInfo.InvariantCulture);
                    break;
                }
                case "--show-ad":
                {
                    var v = Value();
                    if (v is not ("banner" or "interstitial" or "rewarded"))
                        return Fail(out error, $"--show-ad needs banner, interstitial or rewarded{Given(v)}");
                    o.ShowAd = v;
                    break;
                }
                case "--record" or "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) return Fail(out error, $"{arg} needs a file");
                    if (arg == "--record") o.RecordFile = v; else o.ReplayFile = v;
                    break;
                }
                case "--data-dir" or "--screenshot" or "--report" or "--ad-key":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v))
                        return Fail(out error, $"{arg} needs a value{Given(v)}");
                    if (arg == "--data-dir") o.DataDir = v;
                    else if (arg == "--screenshot") o.ScreenshotFile = v;
                    else if (arg == "--report") o.ReportFile = v;
                    else o.AdKey = v;
                    break;
                }
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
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
