using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>What the window tells the player about saving.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("sugarworks-save-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void WhileSavingFails_TheWindowKeepsSayingWhy()
    {
        string data = Path.Combine(folder, "data");
        // A folder where the settings file belongs refuses every save, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(data, FileSettingsStore.FileName));
        string report = Path.Combine(folder, "r.json"), shot = Path.Combine(folder, "shot.png");
        using var run = new GameRun(data, "--no-audio", "--seconds", "4", "--screenshot", shot, "--report", report);
        Assert.Equal(0, run.WaitForExit());

        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = doc.RootElement;
        // No problem reading the folder: the only line the window can show is the save problem.
        Assert.StartsWith(FileSettingsStore.SaveProblemPrefix, root.GetProperty("notice").GetString());
        Assert.True(root.GetProperty("saveErrors").GetInt32() >= 1);
        Assert.True(File.Exists(shot));
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(FileSettingsStore.SaveProblemPrefix, StringComparison.Ordinal));
    }

    [WindowFact("kill")]
    public void APoliteKillOfThePlayedWindow_SavesTheMoneyAndTheStockItReports()
    {
        string data = Path.Combine(folder, "data"), report = Path.Combine(folder, "r.json"), file = Path.Combine(data, FileSettingsStore.FileName);
        using var run = new GameRun(data, "--no-audio", "--autopilot", "--report", report);
        // The stock is first written half a second into play, once the saved farm is laid out and the signal handlers are in place.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(file) && File.ReadAllText(file).Contains("\"stock\"", StringComparison.Ordinal)))
        {
            Assert.False(run.Process.HasExited, "the game ended before its first save. Errors:\n" + run.Errors);
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "no save within a minute. Errors:\n" + run.Errors);
            Thread.Sleep(50);
        }
        run.Signal("TERM");
        Assert.Equal(0, run.WaitForExit());

        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        using var stored = JsonDocument.Parse(File.ReadAllBytes(file));
        var record = Game.SaveSystem_.TryParse(stored.RootElement.GetProperty(Game.SaveSystem_.SaveKey).GetString()!);
        Assert.Equal(record!.money, doc.RootElement.GetProperty("money").GetInt32());
        using var stock = JsonDocument.Parse(stored.RootElement.GetProperty(Game.SaveSystem_.StockKey).GetString()!);
        Assert.True(JsonElement.DeepEquals(stock.RootElement, doc.RootElement.GetProperty("stock")));
    }
}
