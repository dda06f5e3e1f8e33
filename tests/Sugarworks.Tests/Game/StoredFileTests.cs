/*
 * Puts a settings file into a temporary folder, plays one second of the headless game on it, and
 * checks the report, the error text and the files left behind. Run does the playing and hands back
 * the parsed report, which the caller must dispose of. The folder outlasts a run, so a test can
 * play several times on the same settings and see what piles up.
 */
using System.Text.Json;
using Sugarworks.Desktop;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

/// <summary>The headless game on a real settings file: what it makes of odd or damaged saves, and what it says.</summary>
public class StoredFileTests
{
    /// <summary>
    /// One second is longer than the half-second save delay, so even a short run writes its record.
    /// </summary>
    static Options Headless(string report) => new() { Headless = true, Seconds = 1, ReportFile = report, Seed = 3 };

    /// <summary>
    /// The exit code must be 0 whatever the save looks like: a damaged one is reported in the error
    /// text and does not fail the run.
    /// </summary>
    static (JsonDocument report, string errors) Run(TempFolder dir)
    {
        var errors = new StringWriter();
        Assert.Equal(0, HeadlessHost.Run(Headless(dir.File("r.json")), dir.Path, errors));
        return (JsonDocument.Parse(File.ReadAllBytes(dir.File("r.json"))), errors.ToString());
    }

    [Fact]
    public void ARecordStoredAsAnObjectRatherThanText_IsReadAsTheRecord_AndTheOriginalFileKept()
    {
        using var dir = new TempFolder();
        string original = "{\"saveObject\":{\"money\":250,\"upgrades\":{\"machinesUnlocked\":1}}}";
        File.WriteAllText(dir.File(FileSettingsStore.FileName), original);

        var (report, _) = Run(dir);

        using (report)
        {
            Assert.Equal(250, report.RootElement.GetProperty("money").GetInt32());
            Assert.Equal(1, report.RootElement.GetProperty("upgrades").GetProperty("machinesUnlocked").GetInt32());
        }
        // Here the whole settings file is copied beside itself, unlike a damaged record, whose
        // text is kept under another key within the settings.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, FileSettingsStore.FileName + ".damaged-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        // Written back as the game writes it: a text.
        using var stored = JsonDocument.Parse(File.ReadAllBytes(dir.File(FileSettingsStore.FileName)));
        Assert.Equal(JsonValueKind.String, stored.RootElement.GetProperty(SaveSystem_.SaveKey).ValueKind);
    }

    [Fact]
    public void TwoDamagedRecordsInARow_LeaveBothCopies_AndEachRunSaysSoOnce()
    {
        using var dir = new TempFolder();
        var told = new List<string>();
        // Two kinds of damage: JSON that breaks off, and complete JSON that is a list instead of a
        // record.
        foreach (string damaged in new[] { "{\"money\":12,\"upgr", "[\"not\",\"a\",\"record\"]" })
        {
            var store = FileSettingsStore.Open(dir.Path);
            store.SetString(SaveSystem_.SaveKey, damaged);
            // Disposed before the run, so that the game opens a file that is written and no longer
            // held by this store.
            store.Dispose();
            var (report, errors) = Run(dir);
            report.Dispose();
            told.Add(errors);
        }

        var reopened = FileSettingsStore.Open(dir.Path);
        var kept = DamagedCopies.KeysOf(reopened, SaveSystem_.SaveKey);
        // The order counts too: the second copy must come after the first and not replace it.
        Assert.Equal(new[] { "{\"money\":12,\"upgr", "[\"not\",\"a\",\"record\"]" }, kept.Select(k => reopened.GetString(k)));
        // Exactly one matching line per run: the second run tells of its own record only, though
        // the first copy is still in the settings.
        Assert.All(told, errors => Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("saved progress could not be read", StringComparison.Ordinal)));
    }
}
