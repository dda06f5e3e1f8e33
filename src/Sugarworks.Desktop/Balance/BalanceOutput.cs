using System.Globalization;
using System.Text;

namespace Sugarworks.Desktop.Balance;

/// <summary>
/// The balance lab's output folder: checked before any game starts, the last run's files cleared
/// (only the lab's own, never anything else in the folder), and a summary that says "incomplete"
/// from the first moment until the whole run is written, so a folder never mixes two runs and an
/// interrupted or failed run says which seeds finished.
/// </summary>
public static class BalanceOutput
{
    public const string RunsFolder = "runs";
    public const string SummaryFile = "summary.md";
    /// <summary>Every file a run writes at the top of its folder.</summary>
    public static readonly string[] Files = ["timeline.csv", "summary.csv", SummaryFile, "money.png", "unlocks.png", "gaps.png"];

    /// <summary>Why <paramref name="folder"/> cannot take a run, in one line; null when it can.</summary>
    public static string? Problem(string folder, IEnumerable<int> seeds)
    {
        if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
        string runs = Path.Combine(folder, RunsFolder);
        if (File.Exists(runs)) return $"'{runs}' is a file, not a folder";
        foreach (string name in Files)
            if (Directory.Exists(Path.Combine(folder, name))) return $"'{Path.Combine(folder, name)}' is a folder where the lab writes a file";
        foreach (int seed in seeds)
        {
            string report = ReportOf(runs, seed);
            if (Directory.Exists(report)) return $"'{report}' is a folder where the lab writes a file";
            if (File.Exists(DataOf(runs, seed))) return $"'{DataOf(runs, seed)}' is a file where the lab keeps a game's folder";
        }
        try
        {
            Directory.CreateDirectory(runs);
            foreach (string place in new[] { folder, runs })
            {
                string probe = Path.Combine(place, $".balance-probe-{Environment.ProcessId}");
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{folder}' cannot be written: {e.Message}";
        }
        return null;
    }

    public static string ReportOf(string runs, int seed) => Path.Combine(runs, "seed-" + seed.ToString(CultureInfo.InvariantCulture) + ".json");

    public static string DataOf(string runs, int seed) => Path.Combine(runs, "seed-" + seed.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes the last run's files and games, and marks the folder as holding a run not yet done.</summary>
    public static void StartRun(string folder, IReadOnlyList<int> seeds, string what)
    {
        foreach (string name in Files) File.Delete(Path.Combine(folder, name));
        string runs = Path.Combine(folder, RunsFolder);
        foreach (string report in Directory.EnumerateFiles(runs, "seed-*.json")) File.Delete(report);
        foreach (string data in Directory.EnumerateDirectories(runs, "seed-*")) Directory.Delete(data, recursive: true);
        File.WriteAllText(Path.Combine(folder, SummaryFile),
            $"# Balance run: incomplete\n\nStarted {DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture)}: {what}, seeds {Seeds(seeds)}.\n" +
            "Still running, or stopped before it could write its summary.\n");
    }

    /// <summary>The summary of a run that stopped early: why, which seeds finished and which did not.</summary>
    public static void WriteIncomplete(string folder, string what, string why, IReadOnlyList<int> seeds, IReadOnlyList<bool> finished)
    {
        var done = seeds.Where((_, i) => finished[i]).ToList();
        var notDone = seeds.Where((_, i) => !finished[i]).ToList();
        var text = new StringBuilder();
        text.Append("# Balance run: incomplete\n\n");
        text.Append(CultureInfo.InvariantCulture, $"{what}: {why}.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"- Seeds finished: {(done.Count > 0 ? Seeds(done) : "none")}\n");
        text.Append(CultureInfo.InvariantCulture, $"- Seeds not finished: {(notDone.Count > 0 ? Seeds(notDone) : "none")}\n\n");
        text.Append("The finished seeds' reports are in runs/; no timeline, table or plot was written.\n");
        File.WriteAllText(Path.Combine(folder, SummaryFile), text.ToString());
    }

    static string Seeds(IEnumerable<int> seeds) => string.Join(", ", seeds.Select(s => s.ToString(CultureInfo.InvariantCulture)));
}
