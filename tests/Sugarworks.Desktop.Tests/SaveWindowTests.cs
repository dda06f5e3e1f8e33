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
}
