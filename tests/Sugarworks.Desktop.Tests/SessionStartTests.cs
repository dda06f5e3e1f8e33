/*
 * Checks what SessionStart.Begin hands over before a frame is played: the farm rebuilt from a
 * saved folder, and the multisampling level, which comes through an awaitable of its own ahead of
 * the finished start. Each test makes a temporary folder, begins a session on it in the test
 * process, and closes that session before deleting the folder. The first test fills the folder by
 * running the game headless; the second writes the settings file by hand.
 */
using System.Buffers;
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>The game's controller is one per process, so the scene built here must not meet another test's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloSceneCollection
{
    public const string Name = "Solo scene";
}

[Collection(SoloSceneCollection.Name)]
public class SessionStartTests
{
    [Fact]
    public async Task The_scene_a_window_starts_from_is_the_farm_as_it_was_left_before_any_frame_is_played()
    {
        var folder = Directory.CreateTempSubdirectory("sugarworks-start-").FullName;
        try
        {
            // Four minutes of autopilot leave goods on racks, trays and shelves, and coins by the tills.
            using (var played = new GameRun(folder, "--headless", "--autopilot", "--seconds", "240"))
                Assert.Equal(0, played.WaitForExit());
            // The stock is JSON kept as a string inside the settings JSON, so it takes two parses
            // to reach it.
            using var stored = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, Platform.FileSettingsStore.FileName)));
            using var left = JsonDocument.Parse(stored.RootElement.GetProperty(Game.SaveSystem_.StockKey).GetString()!);

            // Made on a thread of its own, as the window makes it, and looked at on this one.
            var start = await SessionStart.Begin(new Options { DataDir = folder, NoAudio = true, NoAds = true }, out _);
            try
            {
                var buffer = new ArrayBufferWriter<byte>();
                // The writer must be disposed before the buffer is read, since disposing flushes
                // its last bytes.
                using (var json = new Utf8JsonWriter(buffer)) Game.FarmStock.Write(json, start.Scene.FindBehaviour<Game.Game_>()!);
                using var shown = JsonDocument.Parse(buffer.WrittenMemory);
                // Two empty farms would also compare equal; asking for more than 200 characters
                // makes sure there is stock to compare.
                Assert.True(shown.RootElement.GetRawText().Length > 200, "the save should hold a stocked farm: " + left.RootElement.GetRawText());
                Assert.True(JsonElement.DeepEquals(left.RootElement, shown.RootElement),
                    $"left:\n{left.RootElement.GetRawText()}\nfirst picture:\n{shown.RootElement.GetRawText()}");
            }
            finally
            {
                Close(start);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Null leaves the file out, while "" writes an empty one. Only 4 and 0 are taken as stored; 3,
    /// a quoted "4", cut-off JSON and an array at the root fall back to the default.
    /// </summary>
    [Theory]
    [InlineData(null, RenderQuality.DefaultMsaa)]
    [InlineData("{\"msaa\": 4}", 4)]
    [InlineData("{\"msaa\": 0, \"quality\": \"low\"}", 0)]
    [InlineData("{\"msaa\": 3}", RenderQuality.DefaultMsaa)]
    [InlineData("{\"msaa\": \"4\"}", RenderQuality.DefaultMsaa)]
    [InlineData("{\"msaa\": 4", RenderQuality.DefaultMsaa)]
    [InlineData("[4]", RenderQuality.DefaultMsaa)]
    [InlineData("", RenderQuality.DefaultMsaa)]
    public async Task The_window_learns_its_multisampling_from_the_start_as_soon_as_the_settings_are_open(string? content, int expected)
    {
        var folder = Directory.CreateTempSubdirectory("sugarworks-msaa-").FullName;
        try
        {
            if (content != null) File.WriteAllText(Path.Combine(folder, Platform.FileSettingsStore.FileName), content);
            var starting = SessionStart.Begin(new Options { DataDir = folder, NoAudio = true, NoAds = true }, out var storedMsaa);
            try
            {
                Assert.Equal(expected, await storedMsaa);
            }
            finally
            {
                // The start thread goes on building the scene; it ends before its folder goes.
                Close(await starting);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Called in a finally before the folder is deleted, so the settings are disposed while their
    /// folder still exists.
    /// </summary>
    static void Close(SessionStart start)
    {
        start.Scene.Unload();
        start.Analytics.Dispose();
        start.Settings.Dispose();
        start.Audio.Dispose();
    }
}
