using System.Globalization;
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>The zoom keys and the mouse wheel, from the real window to the game's camera and its saved setting.</summary>
[Collection(WindowCollection.Name)]
public class ZoomWindowTests
{
    static void Xdo(params string[] arguments) => GameProcess.Tool("xdotool", arguments);

    static string? SavedZoom(GameProcess game)
    {
        var path = game.Path("data/settings.json");
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("cameraZoom", out var z) ? z.GetString() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null; // caught between the writer's replace steps; the next look sees it whole
        }
    }

    // A fresh start's zoom is 0.55 (the farm's default), one step 0.1.
    [WindowFact("xdotool", "kill")]
    public void The_minus_key_and_the_wheel_move_the_camera_and_the_zoom_is_kept()
    {
        using var game = new GameProcess(new[] { "--no-audio" });
        string window = game.FindWindow();
        game.WaitForGameRunning();

        // Held until frames have seen it: a press and release within one frame is not seen.
        Xdo("keydown", "minus");
        game.WaitForFrames(3);
        Xdo("keyup", "minus");
        game.WaitUntil(() => SavedZoom(game) == "0.65", "one step out saved as the zoom");

        Xdo("mousemove", "--window", window, "640", "360");
        game.WaitForFrames(2);
        // A frame between the notches: the window library keeps only the last wheel move of a frame,
        // and on a busy machine two quick clicks land in one.
        Xdo("click", "4");
        game.WaitForFrames(2);
        Xdo("click", "4");
        game.WaitUntil(() => SavedZoom(game) == "0.45", "two wheel notches in saved as the zoom");

        GameProcess.Tool("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit());
    }
}
