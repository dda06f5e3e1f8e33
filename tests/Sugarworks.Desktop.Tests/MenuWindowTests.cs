/*
 * Starts the game, sends it real key events with xdotool and checks what the menu did in three
 * places: the live status while it runs, the report after it ends and the settings file in its
 * data folder. Each test goes through FindWindow first, then a chain of Press calls that each wait
 * for their effect, then Stop, and only then reads the report. Two tests copy the data folder and
 * start a second game on it, to see that a choice outlives the process.
 */
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>The pause menu in the real window, driven by keys as a player would, waiting on the window's live status.</summary>
[Collection(WindowCollection.Name)]
public class MenuWindowTests
{
    static readonly string[] Quiet = ["--no-audio"];

    [WindowFact("xdotool", "kill")]
    public void MusicTurnedToZeroInTheSettingsMenuStaysZeroAfterARestart()
    {
        string folder;
        using (var game = new GameProcess(Quiet.Concat(["--report", GameProcess.Report])))
        {
            FindWindow(game);
            Press(game, "Escape", l => l.GetProperty("paused").GetBoolean(), "the menu opening");
            Press(game, "Down", l => Focus(l) == "Settings", "the focus on Settings");
            Press(game, "Return", l => Page(l) == "settings", "the settings page");
            Press(game, "Down", l => Focus(l) == "Music", "the focus on the music slider");
            // Held: the key repeats and the slider runs down to its end.
            Press(game, "Left", l => l.GetProperty("volumeMusic").GetInt32() == 0, "the music slider at 0");
            Press(game, "Escape", l => Page(l) == "main", "back on the main page");
            Press(game, "Escape", l => !l.GetProperty("paused").GetBoolean(), "the menu closing");
            Stop(game);

            var report = game.ReadReport();
            // Zero has to show in the settings, in the volume the audio used and in the file on
            // disk; the master volume still at 100 shows that the held key moved the music slider
            // and not the one above it.
            Assert.Equal(0, report.GetProperty("settings").GetProperty("volumeMusic").GetInt32());
            Assert.Equal(100, report.GetProperty("settings").GetProperty("volumeMaster").GetInt32());
            Assert.Equal(0, report.GetProperty("audio").GetProperty("musicVolume").GetDouble());
            using var file = JsonDocument.Parse(File.ReadAllText(game.Path("data/settings.json")));
            Assert.Equal(0, file.RootElement.GetProperty("volumeMusic").GetInt32());
            folder = CopyData(game);
        }

        // This run gets no keys and no signal: --seconds ends it, and Finish waits for that. What
        // it reports can only come from the copied folder.
        using var again = new GameProcess(Quiet.Concat(["--seconds", "1", "--report", GameProcess.Report]), dataDir: folder);
        Assert.Equal(0, Finish(again));
        var second = again.ReadReport();
        Assert.Equal(0, second.GetProperty("settings").GetProperty("volumeMusic").GetInt32());
        Assert.Equal(0, second.GetProperty("audio").GetProperty("musicVolume").GetDouble());
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact("xdotool", "kill")]
    public void TheQualityRowSwitchesTheRendererAtOnce_AndIsRemembered()
    {
        using var game = new GameProcess(Quiet.Concat(["--report", GameProcess.Report]));
        FindWindow(game);
        // The starting point matters: the single Right further down reaches low only because the
        // row starts at auto.
        Assert.Equal("auto", game.ReadLive()!.Value.GetProperty("qualityMode").GetString());
        Press(game, "Escape", l => l.GetProperty("paused").GetBoolean(), "the menu opening");
        Press(game, "Down", l => Focus(l) == "Settings", "the focus on Settings");
        Press(game, "Return", l => Page(l) == "settings", "the settings page");
        // Each row is waited for by name, so a row added or moved in the settings page fails here
        // with the name of the row that was not reached.
        foreach (var row in new[] { "Music", "Effects", "Fullscreen", "Quality" })
            Press(game, "Down", l => Focus(l) == row, $"the focus on {row}");
        Press(game, "Right", l => l.GetProperty("qualityMode").GetString() == "low", "the renderer switched to low");
        // Drawn so while the menu is still open: the live status tells the step of the frame just drawn.
        game.WaitForLive(l => l.GetProperty("qualityStep").GetString() == "off@0.7", "the low picture");
        Press(game, "Escape", l => Page(l) == "main", "back on the main page");
        Press(game, "Escape", l => !l.GetProperty("paused").GetBoolean(), "the menu closing");
        Stop(game);

        // The report tells what the game held when it ended, the file what a next start would
        // load; both must say low.
        Assert.Equal("low", game.ReadReport().GetProperty("settings").GetProperty("quality").GetString());
        using var file = JsonDocument.Parse(File.ReadAllText(game.Path("data/settings.json")));
        Assert.Equal("low", file.RootElement.GetProperty("quality").GetString());
    }

    [WindowFact("xdotool", "kill")]
    public void RestartAsksFirst_ThenReloadsTheFarm()
    {
        using var game = new GameProcess(Quiet.Concat(["--report", GameProcess.Report]));
        FindWindow(game);
        Press(game, "Escape", l => l.GetProperty("paused").GetBoolean(), "the menu opening");
        // The menu opens on its first row, so going up wraps to the last one, and Restart lies
        // just above it.
        Press(game, "Up", l => Focus(l) == "Quit", "the focus wrapping to Quit");
        Press(game, "Up", l => Focus(l) == "Restart", "the focus on Restart");
        Press(game, "Return", l => Page(l) == "confirmRestart", "the confirm step");
        // The confirm page opens on the harmless answer, so a second Return would keep the farm;
        // the restart takes a deliberate move first.
        Assert.Equal("KeepPlaying", Focus(game.ReadLive()!.Value));
        Press(game, "Up", l => Focus(l) == "RestartNow", "the focus on the real restart");
        // Both must hold in one status: the menu has closed and the farm has been loaded again
        // exactly once.
        Press(game, "Return", l => !l.GetProperty("paused").GetBoolean() && l.GetProperty("reloads").GetInt32() == 1, "the farm reloading");
        Stop(game);
        Assert.Equal(1, game.ReadReport().GetProperty("reloads").GetInt32());
    }

    [WindowFact("xdotool", "kill")]
    public void TheControlsCardShowsOnTheFirstStartUntilTheFirstMove_AndNotOnTheNext()
    {
        string folder;
        using (var game = new GameProcess(Quiet.Concat(["--report", GameProcess.Report])))
        {
            FindWindow(game);
            Assert.True(game.ReadLive()!.Value.GetProperty("controlsCardUp").GetBoolean());
            // Five more frames without a key: a card that went away by itself, rather than at a
            // move, would be caught here.
            game.WaitForFrames(5);
            Assert.True(game.ReadLive()!.Value.GetProperty("controlsCardUp").GetBoolean(), "the card went before any move");
            Press(game, "d", l => !l.GetProperty("controlsCardUp").GetBoolean(), "the card going at the first step");
            Stop(game);
            Assert.True(game.ReadReport().GetProperty("settings").GetProperty("controlsSeen").GetBoolean());
            folder = CopyData(game);
        }

        using var again = new GameProcess(Quiet.Concat(["--seconds", "1", "--report", GameProcess.Report]), dataDir: folder);
        Assert.Equal(0, Finish(again));
        // No key is pressed in this run either, so the card is down because of the controlsSeen
        // setting saved by the first one, not because of a move.
        Assert.False(again.ReadReport().GetProperty("menus").GetProperty("controlsCardUp").GetBoolean());
        Directory.Delete(folder, recursive: true);
    }

    static string Focus(JsonElement live) => live.GetProperty("menuFocus").GetString()!;
    static string Page(JsonElement live) => live.GetProperty("menuPage").GetString()!;

    /// <summary>Holds a key until the window shows it took it in (a press and release within one frame is never seen), then lets go.</summary>
    static void Press(GameProcess game, string key, Func<JsonElement, bool> done, string what)
    {
        // The key goes down for the whole desktop, not just for this game. The finally below lets
        // it go even when the wait times out, or it would stay held into the next test.
        GameProcess.Tool("xdotool", "keydown", key);
        try
        {
            game.WaitForLive(done, what);
        }
        finally
        {
            GameProcess.Tool("xdotool", "keyup", key);
        }
        // Gives the game frames in which the key is up. Without them a second press of the same
        // key, such as Up followed by Up, could look like one long press.
        game.WaitForFrames(2);
    }

    /// <summary>The player's data folder, copied out of the game's own folder so a second run can play on in it.</summary>
    static string CopyData(GameProcess game)
    {
        // Takes the files at the top of the data folder, not those in subfolders. Call it after
        // Stop, when the game has written its settings; the caller deletes the copy.
        string to = Directory.CreateTempSubdirectory("sugarworks-player-").FullName;
        foreach (var file in Directory.GetFiles(game.Path("data")))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }

    /// <summary>
    /// Returns once the window exists, the game runs and at least three frames are drawn. From then
    /// on there is a live status, which the tests rely on when they read ReadLive without a null
    /// check.
    /// </summary>
    static void FindWindow(GameProcess game)
    {
        game.FindWindow();
        game.WaitForGameRunning();
        game.WaitForLive(l => l.GetProperty("frames").GetInt64() > 2, "the first frames");
    }

    static int Finish(GameProcess game)
    {
        // A code other than 0 fails the test here, with the game's errors in the message.
        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}; errors:\n{game.Errors}");
        return code;
    }

    /// <summary>
    /// Asks the game to end with SIGTERM and expects it to do so in order, with exit code 0. The
    /// report is read only after this returns.
    /// </summary>
    static void Stop(GameProcess game)
    {
        GameProcess.Tool("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Finish(game);
    }
}
