/*
 * Runs the game as a separate process and judges it from outside, by its exit code, output, window
 * properties, screenshots, live status and final report. Runs given --seconds end by themselves
 * and go through Finish. Tests that send input wait for the window, drive it with xdotool, wait on
 * the live status between steps and end with Stop, which sends TERM and then calls Finish. The
 * report is read only once the process has ended.
 */
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>The real executable in a real window: it draws, takes input, shows its ads and stops cleanly.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    static readonly string[] Quiet = { "--no-audio" };

    static GameProcess Start(params string[] args) => new(Quiet.Concat(args));

    [WindowFact]
    public void The_last_frame_is_a_lit_scene_with_sky_above_the_horizon_and_ground_below_it()
    {
        using var game = Start("--seconds", "1.5", "--screenshot", GameProcess.Shot, "--report", GameProcess.Report);
        Assert.Equal(0, Finish(game));
        var shot = PngImage.Load(game.Path("shot.png"));
        var window = game.ReadReport().GetProperty("window");
        Assert.Equal(window.GetProperty("width").GetInt32(), shot.Width);
        Assert.Equal(window.GetProperty("height").GetInt32(), shot.Height);
        Assert.True(window.GetProperty("drawCalls").GetInt32() > 0);

        // Every second pixel both ways is sampled, 230,400 of them at 1280 by 720, and each is
        // packed into one int so the set counts distinct colours.
        var colours = new HashSet<int>();
        for (int y = 0; y < shot.Height; y += 2)
        for (int x = 0; x < shot.Width; x += 2)
        {
            var (r, g, b) = shot.Pixel(x, y);
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 2000, $"only {colours.Count} colours: not a shaded scene");

        var zenith = Hex(window.GetProperty("skyZenith").GetString()!);
        var horizon = Hex(window.GetProperty("skyHorizon").GetString()!);
        var row = window.GetProperty("horizonRow");
        // The row may be something other than a number. Asking for more than 40 keeps the sky band
        // inside the picture: a horizon at row 41 gives rows 11 to 31.
        if (row.ValueKind == JsonValueKind.Number && row.GetDouble() > 40)
        {
            int h = (int)row.GetDouble();
            double sky = SkyShare(shot, h - 30, h - 10, zenith, horizon);
            Assert.True(sky > 0.5, $"just above the horizon (row {h}) only {sky:P0} of the pixels are sky");
            // Half-way between the horizon and the bottom edge: with 720 rows and the horizon at
            // 200 this is row 460, and the band is 450 to 470.
            int below = h + (shot.Height - h) / 2;
            double ground = SkyShare(shot, below - 10, below + 10, zenith, horizon);
            Assert.True(ground < 0.2, $"half-way down from the horizon {ground:P0} of the pixels are still sky");
        }
        else
        {
            // The camera looks down at the ground: the middle of the picture is scene, not sky.
            double middle = SkyShare(shot, shot.Height * 2 / 5, shot.Height * 3 / 5, zenith, horizon);
            // At 720 rows the band is 288 to 432. A horizon at row 40 or less is judged here too.
            Assert.True(middle < 0.2, $"{middle:P0} of the middle of the picture is sky");
        }
    }

    [WindowFact("xdotool", "kill")]
    public void A_mouse_drag_and_a_key_press_reach_the_scene_in_its_own_coordinates()
    {
        using var game = Start("--report", GameProcess.Report);
        string window = FindWindow(game);
        // Around the middle of the window, where the game's own controls are least likely to be.
        Xdo("mousemove", "--window", window, "640", "400");
        // Lets the game see the pointer in its new place before the button goes down.
        game.WaitForFrames(2);
        Xdo("mousedown", "1");
        game.WaitForLive(l => l.GetProperty("pointerDowns").GetInt32() == 1, "the press reaching the scene");
        Xdo("mousemove", "--window", window, "760", "330");
        game.WaitForLive(l => Math.Abs(l.GetProperty("pointerX").GetDouble() - 760) < 0.5, "the drag reaching the scene");
        Xdo("mouseup", "1");
        game.WaitForFrames(2);
        // Read before the key goes down, so that frames already counted, such as any from the
        // drag, are not taken for the key's.
        int stickBefore = game.ReadLive()!.Value.GetProperty("stickFrames").GetInt32();
        Xdo("keydown", "w");
        game.WaitForLive(l => l.GetProperty("stickFrames").GetInt32() > stickBefore + 5, "the held key steering for several frames");
        Xdo("keyup", "w");
        Stop(game);

        var report = game.ReadReport();
        var input = report.GetProperty("input");
        // The scene's pixels are the play area's: the window less the banner strip along its bottom.
        int height = report.GetProperty("window").GetProperty("playHeight").GetInt32();
        Assert.Equal(1, input.GetProperty("pointerDowns").GetInt32());
        var pointer = input.GetProperty("lastPointer");
        Assert.Equal(760, pointer.GetProperty("x").GetDouble(), 0);
        // Window rows count down from the top, so row 330 becomes 390 in a play area 720 high.
        Assert.Equal(height - 330, pointer.GetProperty("y").GetDouble(), 0); // y up in the scene
        Assert.True(input.GetProperty("stickFrames").GetInt32() > 5);
        var stick = input.GetProperty("lastStick");
        // The key was released before the stop, yet the last stick is still the one it gave:
        // straight up at full length.
        Assert.Equal(0, stick.GetProperty("x").GetDouble(), 3);
        Assert.Equal(1, stick.GetProperty("y").GetDouble(), 3);
    }

    [WindowFact("xdotool", "kill")]
    public void Escape_pauses_the_game_so_game_time_stops_while_the_frames_go_on()
    {
        using var game = Start("--report", GameProcess.Report);
        FindWindow(game);
        Xdo("keydown", "Escape");
        // Held until a frame has seen it: a press and release within one frame is not seen.
        var paused = game.WaitForLive(l => l.GetProperty("paused").GetBoolean(), "the pause menu opening");
        Xdo("keyup", "Escape");
        double pausedAt = paused.GetProperty("gameSeconds").GetDouble();
        // This wait passing is itself the proof that frames go on during the pause.
        game.WaitForFrames(10);
        var later = game.ReadLive()!.Value;
        Assert.True(later.GetProperty("paused").GetBoolean());
        // Exact equality holds because a stopped clock is rounded the same way both times.
        Assert.Equal(pausedAt, later.GetProperty("gameSeconds").GetDouble());
        Stop(game);
        // The live status rounds the clock to a ten-thousandth; rounding both to places could split them across a boundary.
        Assert.Equal(pausedAt, game.ReadReport().GetProperty("gameSeconds").GetDouble(), tolerance: 1e-4);
        // The lower bound shows the clock had been running before it stopped, rather than resting
        // at zero.
        Assert.InRange(pausedAt, 0.4, 5);
    }

    [WindowFact("kill")]
    public void A_polite_kill_stops_the_game_cleanly_with_its_settings_and_report_written()
    {
        using var game = Start("--report", GameProcess.Report);
        game.WaitForGameRunning();
        game.WaitForLive(l => l.GetProperty("frames").GetInt64() > 10, "ten frames drawn");
        Stop(game);
        Assert.True(game.ReadReport().GetProperty("frames").GetInt64() > 10);
        var settings = game.Path("data/settings.json");
        Assert.True(File.Exists(settings), "the settings file is gone after the stop");
        // Parsing throws on malformed JSON, so a half-written file fails here; the document itself
        // is not used.
        JsonDocument.Parse(File.ReadAllText(settings)).Dispose();
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }

    [WindowFact("xprop", "kill")]
    public void The_window_is_titled_with_the_version_keeps_the_menu_entrys_class_and_carries_its_icon()
    {
        using var game = Start("--report", GameProcess.Report);
        string window = FindWindow(game);
        // Asked before the stop, because the properties go away with the window.
        string properties = GameProcess.Tool("xprop", "-id", window, "WM_CLASS", "_NET_WM_NAME", "_NET_WM_ICON");
        Stop(game);

        Assert.Contains($"WM_CLASS(STRING) = \"{WindowHost.WindowClass}\", \"{WindowHost.WindowClass}\"", properties, StringComparison.Ordinal);
        Assert.Contains($"_NET_WM_NAME(UTF8_STRING) = \"Sugarworks {GameVersion.Text}\"", properties, StringComparison.Ordinal);
        // Every size the window offers.
        foreach (int size in new[] { 16, 32, 48, 64, 128 })
            Assert.Contains($"Icon ({size} x {size})", properties, StringComparison.Ordinal);
        string[] entry = File.ReadAllLines(Path.Combine(GameProcess.SolutionFolder(), "packaging", "sugarworks.desktop"));
        // Matches a whole line of the entry; desktops use this key to tie an open window to its
        // launcher.
        Assert.Contains($"StartupWMClass={WindowHost.WindowClass}", entry);
    }


    [WindowFact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1()
    {
        using var game = new GameProcess(Quiet, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, game.WaitForExit());
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("no display", line, StringComparison.Ordinal);
        // The message belongs on the error stream alone.
        Assert.Equal("", game.Output.Trim());
    }

    [WindowFact]
    public void A_display_that_does_not_answer_is_reported_in_one_line_not_a_crash()
    {
        // Relies on no display server answering under this number.
        using var game = new GameProcess(Quiet, new Dictionary<string, string?> { ["DISPLAY"] = ":4711" });
        Assert.Equal(1, game.WaitForExit());
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot open the display ':4711'", line, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_banner_runs_along_the_bottom_of_the_window_when_asked_for()
    {
        using var game = Start("--seconds", "1", "--show-ad", "banner", "--screenshot", GameProcess.Shot, "--report", GameProcess.Report);
        Assert.Equal(0, Finish(game));
        Assert.True(game.ReadReport().GetProperty("ads").GetProperty("bannerShown").GetBoolean());
        var shot = PngImage.Load(game.Path("shot.png"));
        // Six rows up from the bottom, near both edges: the two ends differ in colour, so matching
        // both shows the strip spans the full width.
        int y = shot.Height - 6;
        Assert.True(Near(shot.Pixel(4, y), (255, 120, 160), 30), $"banner's left end is {shot.Pixel(4, y)}");
        Assert.True(Near(shot.Pixel(shot.Width - 5, y), (255, 190, 90), 30), $"banner's right end is {shot.Pixel(shot.Width - 5, y)}");
    }

    [WindowFact]
    public void An_interstitial_fills_the_window_and_holds_the_game_while_it_shows()
    {
        using var game = Start("--seconds", "3", "--show-ad", "interstitial", "--screenshot", GameProcess.Shot, "--report", GameProcess.Report);
        Assert.Equal(0, Finish(game));
        var report = game.ReadReport();
        Assert.Equal(1, report.GetProperty("ads").GetProperty("breaksShown").GetInt32());
        // The card came up about a second in; the game has not run since.
        Assert.InRange(report.GetProperty("gameSeconds").GetDouble(), 0.5, 2);
        var shot = PngImage.Load(game.Path("shot.png"));
        // The card's colour differs between top and bottom, so these two corners together show it
        // covers the whole height.
        Assert.True(Near(shot.Pixel(2, 2), (255, 120, 170), 25), $"top-left is {shot.Pixel(2, 2)}");
        Assert.True(Near(shot.Pixel(2, shot.Height - 3), (120, 110, 255), 25), $"bottom-left is {shot.Pixel(2, shot.Height - 3)}");
    }

    /// <summary>Runs the game to its end and insists it ended well.</summary>
    static int Finish(GameProcess game)
    {
        // Returns only 0, as any other code fails the assertion, whose message carries the game's
        // errors.
        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}; errors:\n{game.Errors}");
        return code;
    }

    /// <summary>The game's window, once it is up and the game has begun its frames.</summary>
    static string FindWindow(GameProcess game)
    {
        // Waiting for the frames as well keeps input from being sent to a window that is not yet
        // reading it.
        string id = game.FindWindow();
        game.WaitForGameRunning();
        return id;
    }

    /// <summary>Asks the game to stop as a polite kill does, and insists it ended well.</summary>
    static void Stop(GameProcess game)
    {
        // A process that TERM simply ends has a nonzero exit code, so Finish passes only if the
        // game handles the signal.
        GameProcess.Tool("kill", "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Finish(game);
    }

    /// <summary>
    /// Only the mouse moves name a window; buttons and keys go to whichever window the display
    /// gives them.
    /// </summary>
    static void Xdo(params string[] arguments) => GameProcess.Tool("xdotool", arguments);

    /// <summary>
    /// Skips the first character and reads three pairs: "#ff8000" gives (255, 128, 0).
    /// </summary>
    static (int r, int g, int b) Hex(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    /// <summary>
    /// The tolerance is inclusive and applies to each channel alone: within 12 of (100, 100, 100),
    /// (112, 88, 100) matches and (113, 100, 100) does not.
    /// </summary>
    static bool Near((byte r, byte g, byte b) p, (int r, int g, int b) q, int tolerance) =>
        Math.Abs(p.r - q.r) <= tolerance && Math.Abs(p.g - q.g) <= tolerance && Math.Abs(p.b - q.b) <= tolerance;

    /// <summary>Share of pixels in a band of rows that match the sky's gradient at their row.</summary>
    static double SkyShare(PngImage shot, int fromRow, int toRow, (int r, int g, int b) zenith, (int r, int g, int b) horizon)
    {
        int sky = 0, all = 0;
        // Both end rows count, and the band is clamped to the picture.
        for (int y = Math.Max(0, fromRow); y <= Math.Min(shot.Height - 1, toRow); y++)
        {
            // The gradient runs over the whole picture, from zenith at the top row to the horizon
            // colour at the bottom one. In 720 rows, row 180 is about a quarter of the way, so a
            // channel going from 100 to 200 is expected at 125.
            float t = y / (float)(shot.Height - 1);
            var expected = ((int)(zenith.r + (horizon.r - zenith.r) * t), (int)(zenith.g + (horizon.g - zenith.g) * t), (int)(zenith.b + (horizon.b - zenith.b) * t));
            for (int x = 0; x < shot.Width; x += 3)
            {
                all++;
                if (Near(shot.Pixel(x, y), expected, 12)) sky++;
            }
        }
        // A band wholly outside the picture has no samples and gives 0 instead of dividing by
        // zero.
        return all == 0 ? 0 : sky / (double)all;
    }
}
