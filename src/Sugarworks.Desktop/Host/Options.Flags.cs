/*
 * Turns command-line flags into values on an Options object through a table of rows, where a row
 * joins a shown form and help text to a delegate that checks the value and stores it. A delegate
 * returns null once the value is stored, or a message saying why the value was refused. Text and
 * FilePath carry the check shared by rows that take a plain string. IndexFlags builds a lookup by
 * name from the table and FlagLines builds the help from it, so a new row reaches both without
 * further edits.
 */
using System.Globalization;
using System.Text;
using Given = Sugarworks.Desktop.Host.CommandLineFlag.Given;

namespace Sugarworks.Desktop.Host;

// The command line as one table: each row parses its flag and is its line of the help.
public sealed partial class Options
{
    /// <summary>Where the help starts a flag's text: the shown form is padded to this column.</summary>
    const int HelpColumn = 24;

    /// <summary>Every flag, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<CommandLineFlag> Flags =
    [
        CommandLineFlag.Switch("--headless", "no window; fixed step, as fast as possible", o => o.Headless = true),
        new("--seconds S", "stop after S seconds of game time (headless default 10, at most 10000000)", (o, f) =>
        {
            // TryParse fails on a missing value and accepts "NaN" and "Infinity", so IsFinite has
            // to refuse those two: NaN <= 0 is false and would otherwise pass. The invariant
            // culture keeps "2.5" meaning two and a half under any system locale.
            if (!double.TryParse(f.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                return $"--seconds needs a positive number of seconds{f.Not}";
            // The limit itself is accepted; just a larger number is refused, with a message of its
            // own because the value is a valid number.
            if (s > MaxSeconds) return $"--seconds can be at most {MaxSeconds:0} (about 115 days), not '{f.Value}'";
            o.Seconds = s;
            return null;
        }),
        new("--seed N", "seed of the game's random source (default 1)", (o, f) =>
        {
            // Zero and negative seeds are accepted. A number outside the int range, such as
            // 2147483648, fails to parse and gets the same message as a word.
            if (!int.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return $"--seed needs a whole number{f.Not}";
            o.Seed = n;
            return null;
        }),
        new("--data-dir DIR", "where the settings file, save and analytics live\n(default: {dataDir})", (o, f) => Text(f, v => o.DataDir = v)),
        new("--autopilot [PROFILE]", "the built-in player plays: best (default), human (a new\nplayer's pace) or tutorial (only what the guidance shows)", (o, f) =>
        {
            // Set before the value is looked at, because the profile is optional: a bare
            // --autopilot returns on the next line and leaves AutopilotProfile as it was.
            o.Autopilot = true;
            if (f.Value == null) return null;
            if (Sugarworks.Player.AutopilotProfile.Named(f.Value) == null) return $"--autopilot takes best, human or tutorial, not '{f.Value}'";
            // Stored in lower case, so later comparisons need to handle one spelling.
            o.AutopilotProfile = f.Value.ToLowerInvariant();
            return null;
        }),
        new("--screenshot FILE", "write a PNG of the last frame when stopping (window only)", (o, f) => Text(f, v => o.ScreenshotFile = v)),
        new("--report FILE|-", "write a JSON summary when stopping ('-' for standard output)", (o, f) => Text(f, v => o.ReportFile = v)),
        CommandLineFlag.Switch("--no-audio", "no sound device", o => o.NoAudio = true),
        CommandLineFlag.Switch("--no-ads", "no ads at all", o => o.NoAds = true),
        CommandLineFlag.Switch("--instant-ads", "(headless) every ad is ready and over at once; balance runs", o => o.InstantAds = true),
        new("--ad-key KEY", "the ad service's application key (or SUGARWORKS_AD_KEY)", (o, f) => Text(f, v => o.AdKey = v)),
        new("--width W, --height H", "window size in pixels (default 1280x720)", (o, f) =>
        {
            // Both bounds are accepted: 160 and 16384 pass, 159 and 16385 do not.
            if (!int.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 160 || n > 16384)
                return $"{f.Name} needs a size in pixels from 160 to 16384{f.Not}";
            // One row serves two flags, so the name that was typed picks the side. Any name other
            // than --width sets the height; a third name on this row would need its own branch.
            if (f.Name == "--width") o.Width = n;
            else o.Height = n;
            return null;
        }),
        CommandLineFlag.Switch("--fullscreen", "start in full screen", o => o.Fullscreen = true),
        CommandLineFlag.Switch("--bench", "print how to run the engine benchmark", o => o.Bench = true),
        new("--bench-render N", "settle the farm under play, then time N frames drawn by the\nrenderer and by a naive loop, and print the speedup", (o, f) =>
        {
            if (!int.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                return $"--bench-render needs a positive number of frames{f.Not}";
            o.BenchRenderFrames = n;
            return null;
        }),
        new("--bench-coins N", "put N coins on every pile, then run the render benchmark", (o, f) =>
        {
            // Zero is allowed here, unlike the frame count above. The integer style takes no
            // thousands separators, so "100,000" is refused while "100000" passes.
            if (!int.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 100_000)
                return $"--bench-coins needs a number of coins from 0 to 100000, not '{f.Value ?? ""}'";
            o.BenchCoins = n;
            return null;
        }),
        new("--quality Q", "auto (default), low or high; remembered", (o, f) =>
        {
            // The match is exact, including case: "High" is refused.
            if (f.Value == null || Array.IndexOf(RenderQuality.Modes, f.Value) < 0) return $"--quality needs auto, low or high, not '{f.Value ?? ""}'";
            o.Quality = f.Value;
            return null;
        }),
        new("--msaa N", "edge smoothing: 0 off, 2 edge filter, 4 multisampling; remembered", (o, f) =>
        {
            // Compares the text rather than a number, so "02" is refused and the parse below
            // cannot fail.
            if (f.Value is not ("0" or "2" or "4")) return $"--msaa needs 0, 2 or 4, not '{f.Value ?? ""}'";
            o.Msaa = int.Parse(f.Value, CultureInfo.InvariantCulture);
            return null;
        }),
        CommandLineFlag.Switch("--demo", "place a few goods on the racks (window demo only)", o => o.Demo = true),
        new("--show-ad KIND", "show an ad at once: banner, interstitial or rewarded (window only)", (o, f) =>
        {
            if (f.Value is not ("banner" or "interstitial" or "rewarded")) return $"--show-ad needs banner, interstitial or rewarded{f.Not}";
            o.ShowAd = f.Value;
            return null;
        }),
        new("--away SECONDS", "start as if SECONDS had passed since the last save: the farm\nworks that long (at most 4 hours) before play", (o, f) =>
        {
            // Zero is valid here, unlike --seconds. The number is stored as given: 18000, five
            // hours, reaches AwaySeconds whole.
            if (!double.TryParse(f.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                return $"--away needs a number of seconds, 0 or more{f.Not}";
            o.AwaySeconds = s;
            return null;
        }),
        new("--farms N", "(headless, with --autopilot) move on to the next farm when one\nis finished; stop when N farms are", (o, f) =>
        {
            if (!int.TryParse(f.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100)
                return $"--farms needs a number of farms from 1 to 100{f.Not}";
            o.Farms = n;
            return null;
        }),
        new("--record FILE", "write a replay of this session (input, frame times, seed, starting save)", (o, f) => FilePath(f, v => o.RecordFile = v)),
        new("--replay FILE", "play a replay back headless; --report shows where it ended", (o, f) => FilePath(f, v => o.ReplayFile = v)),
        CommandLineFlag.Switch("--version", "print the version", o => o.ShowVersion = true),
        CommandLineFlag.Switch("--help", "this text", o => o.ShowHelp = true) with { Alias = "-h" },
    ];

    /// <summary>A flag whose value is any word that is not empty.</summary>
    static string? Text(Given f, Action<string> set)
    {
        // Refuses a missing value and an empty one before the setter runs, so the option keeps its
        // earlier value on an error. A value made of spaces passes.
        if (string.IsNullOrEmpty(f.Value)) return $"{f.Name} needs a value{f.Not}";
        set(f.Value);
        return null;
    }

    /// <summary>A flag whose value names a file.</summary>
    static string? FilePath(Given f, Action<string> set)
    {
        if (string.IsNullOrEmpty(f.Value)) return $"{f.Name} needs a file";
        set(f.Value);
        return null;
    }

    /// <summary>
    /// Must stay below Flags: static initialisers in a file run from top to bottom, and IndexFlags
    /// would otherwise loop over a null table.
    /// </summary>
    static readonly Dictionary<string, CommandLineFlag> FlagsByName = IndexFlags();

    static Dictionary<string, CommandLineFlag> IndexFlags()
    {
        // Ordinal comparison makes flag names case-sensitive.
        var byName = new Dictionary<string, CommandLineFlag>(StringComparer.Ordinal);
        foreach (var flag in Flags)
        {
            // Add throws on a repeated key, so two rows that share a name or alias make the type's
            // initialisation fail instead of one silently hiding the other.
            foreach (var name in flag.Names) byName.Add(name, flag);
            if (flag.Alias != null) byName.Add(flag.Alias, flag);
        }
        return byName;
    }

    /// <summary>The flags' part of the help: each row's shown form, then its help, continued lines under the first.</summary>
    static string FlagLines()
    {
        var text = new StringBuilder();
        foreach (var flag in Flags)
        {
            var lines = flag.Help.Split('\n');
            // Two spaces, the form padded to 21 and one space make 24, the column where continued
            // lines start. "--width W, --height H" is exactly 21 characters; a longer form is not
            // cut but pushes its first help line to the right.
            text.Append("  ").Append(flag.Shown.PadRight(HelpColumn - 3)).Append(' ').Append(lines[0]).Append('\n');
            for (int i = 1; i < lines.Length; i++) text.Append(' ', HelpColumn).Append(lines[i]).Append('\n');
        }
        // Drops the newline after the last row, so the caller decides what follows.
        return text.ToString().TrimEnd('\n');
    }
}
