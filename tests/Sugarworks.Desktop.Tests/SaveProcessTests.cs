/*
 * Runs the built game as separate processes on one data folder and checks what reaches the disk
 * through kills, a refused second copy, failing writes and a long play. xUnit builds a new
 * instance per test, so each test works in its own temporary folder, which Dispose removes. A
 * GameRun starts the process, WaitUntil or WaitForExit holds the test until it gets far enough,
 * and the JSON report is then compared with the money StoredMoney reads from the settings file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sugarworks.Game;

namespace Sugarworks.Desktop.Tests;

/// <summary>Only one of these runs at a time: they start several games each and time them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveProcessCollection
{
    public const string Name = "Save processes";
}

/// <summary>The built game as separate processes on one data folder: kills, a second copy, a polite stop.</summary>
[Collection(SaveProcessCollection.Name)]
public sealed class SaveProcessTests : IDisposable
{
    /// <summary>
    /// Bounds one WaitUntil call, counted from that call's own start, so thirty kill rounds may
    /// take up to sixty seconds each.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    readonly string folder = Directory.CreateTempSubdirectory("sugarworks-saves-").FullName;

    /// <summary>
    /// Kept one level below the temporary folder: reports are written beside it, so they never show
    /// up in a Snapshot of the data.
    /// </summary>
    string Data => Path.Combine(folder, "data");
    string SettingsFile => Path.Combine(Data, "settings.json");

    public void Dispose()
    {
        // A folder that cannot be removed does not fail a test that passed; exceptions other than
        // IOException still surface.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Polls every 10 ms. The condition is tested first, so one that already holds returns even if
    /// the game has since ended; otherwise an ended game fails at once with its errors instead of
    /// using up the whole wait.
    /// </summary>
    static void WaitUntil(Func<bool> condition, GameRun run, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (run.Process.HasExited) throw new InvalidOperationException($"the game ended before {what}. Errors:\n{run.Errors}");
            if (waited.Elapsed > Patience) throw new TimeoutException($"{what} did not happen. Errors:\n{run.Errors}");
            Thread.Sleep(10);
        }
    }

    /// <summary>The stored record's money, after checking that the file, the record and the stock all read cleanly.</summary>
    int StoredMoney()
    {
        // A missing file or JSON cut off halfway throws here, which fails the calling test.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
        var record = SaveSystem_.TryParse(doc.RootElement.GetProperty(SaveSystem_.SaveKey).GetString()!);
        Assert.NotNull(record);
        // A save without stock is accepted. When present, the stock is JSON text held inside a
        // JSON string, so it takes a second parse.
        if (doc.RootElement.TryGetProperty(SaveSystem_.StockKey, out var stock))
        {
            using var farm = JsonDocument.Parse(stock.GetString()!);
            Assert.Equal(FarmStock.Version, farm.RootElement.GetProperty("version").GetInt32());
        }
        return record!.money;
    }

    [Fact]
    public void KilledAtRandomMomentsWhileSavingConstantly_TheFileAlwaysReads_AndTheNextStartLoadsIt()
    {
        // The fixed seed repeats the same thirty delays on every run; the exact instruction each
        // kill lands on still varies.
        var random = new Random(20251224);
        for (int round = 0; round < 30; round++)
        {
            // Each round goes on from the file the last kill left, so its old write time is kept
            // to tell a new save from it. With no file yet, MinValue differs from any real write
            // time and the first save counts.
            DateTime before = File.Exists(SettingsFile) ? File.GetLastWriteTimeUtc(SettingsFile) : DateTime.MinValue;
            using (var run = new GameRun(Data, "--headless", "--autopilot", "--seconds", "100000"))
            {
                // The autopilot at full speed saves every few milliseconds: kill it somewhere among them.
                WaitUntil(() => File.Exists(SettingsFile) && File.GetLastWriteTimeUtc(SettingsFile) != before, run, "a save in this round");
                // Waits 0 to 149 ms, as the upper bound is exclusive.
                Thread.Sleep(random.Next(0, 150));
                run.Signal("KILL");
                run.WaitForExit();
            }
            // Called for its checks alone; the amount at a random moment cannot be predicted.
            StoredMoney();
        }

        // Without the autopilot and for a tenth of a second, so the report shows what was loaded
        // rather than new progress.
        using var last = new GameRun(Data, "--headless", "--seconds", "0.1", "--report", Path.Combine(folder, "r.json"));
        Assert.Equal(0, last.WaitForExit());
        Assert.Equal("", last.Errors);
        using var report = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "r.json")));
        Assert.True(report.RootElement.GetProperty("upgrades").GetProperty("machinesUnlocked").GetInt32() > 0, "the autopilot's progress was not loaded");
        Assert.Equal(StoredMoney(), report.RootElement.GetProperty("money").GetInt32());
        // What the killed games left half-written is cleared by the next start; the last run leaves nothing.
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [Fact]
    public void ASecondCopyOnAFolderInUse_SaysSoInOneLine_AndLeavesTheFolderAlone_ThenAPoliteStopSavesAndReports()
    {
        string reportFile = Path.Combine(folder, "first.json");
        // The play time is far longer than the test, so the first game ends only by signal.
        using var first = new GameRun(Data, "--headless", "--autopilot", "--seconds", "100000", "--report", reportFile);
        WaitUntil(() => File.Exists(SettingsFile), first, "the first game's first save");
        // Held still, so any change to the folder is the second copy's.
        first.Signal("STOP");
        // Entries are sorted by name, so two listings of an unchanged folder are equal as text; a
        // subfolder is listed with length -1.
        var before = Snapshot();

        var clock = Stopwatch.StartNew();
        using var second = new GameRun(Data, "--headless", "--seconds", "30");
        int status = second.WaitForExit();
        clock.Stop();

        Assert.NotEqual(0, status);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the second copy took {clock.Elapsed.TotalSeconds:0.00} s to give up");
        // Empty entries are dropped, so the line's closing newline does not count as a second
        // line.
        string line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("another Sugarworks is using the data folder", line, StringComparison.Ordinal);
        Assert.Contains(Data, line, StringComparison.Ordinal);
        Assert.Equal("", second.Output);
        Assert.Equal(before, Snapshot());

        // A stopped process cannot act on TERM until it is resumed, so without CONT the wait below
        // would not end.
        first.Signal("CONT");
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit());
        using var report = JsonDocument.Parse(File.ReadAllBytes(reportFile));
        Assert.Equal(StoredMoney(), report.RootElement.GetProperty("money").GetInt32());
        Assert.Equal(0, report.RootElement.GetProperty("saveErrors").GetInt32());

        // Once the first is gone the folder is free again.
        using var third = new GameRun(Data, "--headless", "--seconds", "0.1");
        // A folder still held would give a non-zero status, as it did for the second copy.
        Assert.Equal(0, third.WaitForExit());
    }

    [Fact]
    public void AHeadlessRunOnAFolderThatRefusesWrites_SaysWhyOnce_AndCountsTheFailures()
    {
        Directory.CreateDirectory(Data);
        // A folder where the file should be: every save fails, whoever runs the test.
        Directory.CreateDirectory(SettingsFile);
        string reportFile = Path.Combine(folder, "r.json");
        using var run = new GameRun(Data, "--headless", "--autopilot", "--seconds", "60", "--report", reportFile);
        Assert.Equal(0, run.WaitForExit());

        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Counts only lines with the save problem prefix; other error output does not fail the
        // test.
        Assert.Single(lines, l => l.Contains(Platform.FileSettingsStore.SaveProblemPrefix, StringComparison.Ordinal));
        using var report = JsonDocument.Parse(File.ReadAllBytes(reportFile));
        // More than one failure is needed to show that the single line above stands for repeated
        // failures.
        Assert.True(report.RootElement.GetProperty("saveErrors").GetInt32() > 1);
        Assert.Equal(JsonValueKind.String, report.RootElement.GetProperty("saveProblem").ValueKind);
    }

    [Fact]
    public void AfterALongPlay_TheNextStartHasTheSameStockAndMoney_AsTheEndOfThePlay()
    {
        string played = Path.Combine(folder, "played.json"), reopened = Path.Combine(folder, "reopened.json");
        using (var run = new GameRun(Data, "--headless", "--autopilot", "--seconds", "600", "--report", played))
            Assert.Equal(0, run.WaitForExit());
        // No autopilot here, so the reopened farm has nobody playing it before it is reported.
        using (var run = new GameRun(Data, "--headless", "--seconds", "0.1", "--report", reopened))
            Assert.Equal(0, run.WaitForExit());

        using var a = JsonDocument.Parse(File.ReadAllBytes(played));
        using var b = JsonDocument.Parse(File.ReadAllBytes(reopened));
        var stock = a.RootElement.GetProperty("stock");
        // Two empty stocks would compare equal, so the test insists on at least one pile first.
        Assert.True(stock.GetProperty("piles").EnumerateObject().Any(), "ten minutes of play left no goods anywhere: nothing was compared");
        Assert.True(JsonElement.DeepEquals(stock, b.RootElement.GetProperty("stock")), $"played:\n{stock}\nreopened:\n{b.RootElement.GetProperty("stock")}");
        // The file is read after both runs, so these two checks also show that reopening left the
        // stored money unchanged.
        Assert.Equal(StoredMoney(), a.RootElement.GetProperty("money").GetInt32());
        Assert.Equal(StoredMoney(), b.RootElement.GetProperty("money").GetInt32());
    }

    /// <summary>Names, sizes and write times of everything in the data folder.</summary>
    string Snapshot() => string.Join('\n', Directory.GetFileSystemEntries(Data).Order(StringComparer.Ordinal)
        .Select(p => $"{Path.GetFileName(p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p):O}"));
}
