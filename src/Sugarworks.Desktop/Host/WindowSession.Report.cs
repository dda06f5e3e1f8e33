using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Host;

/// <summary>The end of a window run and what it tells: the stop path, the report's front-end sections, the live status of the menus.</summary>
public sealed partial class WindowSession
{
    int Finish()
    {
        // The save still waiting in its delay, and the stock, go to disk before the report tells the money.
        run.Stop();
        analytics.Dispose();
        bool reported = run.Report(options.ReportFile, Console.Error, WriteHostSection);
        if (screenshotProblem != null) Console.Error.WriteLine($"sugarworks: could not write the screenshot to {options.ScreenshotFile}: {screenshotProblem}");
        return reported && screenshotProblem == null ? 0 : 1;
    }

    void WriteHostSection(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteString("version", GameVersion.Text);
        stats.Clicks += interaction.Clicks;
        stats.Write(json);
        render.WriteFigures(json, meter);
        settings.WriteReport(json);
        // The line on screen at the end, if any: tests read what the player was told.
        if (notice != null && noticeSeconds > 0) json.WriteString("notice", notice);
        else json.WriteNull("notice");
        json.WriteStartObject("window");
        json.WriteNumber("width", Raylib.GetScreenWidth());
        json.WriteNumber("height", Raylib.GetScreenHeight());
        // What the game itself sees: the window less the banner strip.
        json.WriteNumber("playHeight", scene.Input.ScreenHeight);
        render.WriteWindow(json, world, collector);
        json.WriteString("font", text.FontName);
        json.WriteNumber("fontAtlases", text.AtlasesBuilt);
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var view = SceneView.ViewOf(collector.Camera, screen.X / MathF.Max(screen.Y, 1));
        if (view.HorizonRow(screen.Y) is float horizon) json.WriteNumber("horizonRow", Math.Round(horizon, 1));
        else json.WriteNull("horizonRow");
        var sky = SceneView.SkyOf(collector.Camera);
        json.WriteString("skyZenith", Hex(SceneView.Zenith(sky)));
        json.WriteString("skyHorizon", Hex(SceneView.Horizon(sky)));
        json.WriteEndObject();
        WriteLabels(json);
        json.WriteStartObject("audio");
        json.WriteBoolean("device", audio.IsReady);
        json.WriteNumber("played", audio.PlayRequests);
        json.WriteBoolean("musicPlaying", audio.MusicPlaying);
        json.WriteNumber("musicVolume", Math.Round(audio.MusicVolume, 4));
        json.WriteNumber("effectsGain", Math.Round(audio.Mix.EffectsGain, 4));
        json.WriteEndObject();
        playerSettings.WriteReport(json);
        json.WriteStartObject("menus");
        json.WriteBoolean("controlsCardUp", controlsCardUp);
        json.WriteBoolean("pauseOpen", pause.IsOpen);
        json.WriteString("pausePage", pause.PageName);
        json.WriteEndObject();
        json.WriteStartObject("ads");
        json.WriteBoolean("enabled", ads.Enabled);
        json.WriteBoolean("bannerShown", ads.IsBannerShown);
        json.WriteNumber("breaksShown", ads.BreaksShown);
        json.WriteEndObject();
    }

    /// <summary>The last frame's text as the painters laid it out: every text drawn, where, and how many were left out or shrunk.</summary>
    void WriteLabels(System.Text.Json.Utf8JsonWriter json)
    {
        var layout = ui.Layout;
        json.WriteStartObject("labels");
        json.WriteNumber("areaWidth", layout.Area.X);
        json.WriteNumber("areaHeight", layout.Area.Y);
        json.WriteNumber("hidden", layout.Hidden);
        json.WriteNumber("shrunk", layout.Shrunk);
        json.WriteStartArray("shown");
        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly var e = ref layout[i];
            if (!e.Shown) continue;
            json.WriteStartObject();
            json.WriteString("text", e.Text);
            json.WriteString("kind", e.Kind.ToString());
            json.WriteNumber("x", Math.Round(e.ShownRect.X, 2));
            json.WriteNumber("y", Math.Round(e.ShownRect.Y, 2));
            json.WriteNumber("w", Math.Round(e.ShownRect.Width, 2));
            json.WriteNumber("h", Math.Round(e.ShownRect.Height, 2));
            if (e.Faint) json.WriteBoolean("faint", true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static string Hex(Platform.Color c)
    {
        var r = ColorConvert.ToRaylib(c);
        return $"#{r.R:X2}{r.G:X2}{r.B:X2}";
    }

    /// <summary>What a test driving the menus waits on: the page, the focused row, the volumes and the card.</summary>
    void WriteMenuStatus(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteString("menuPage", pause.PageName);
        json.WriteString("menuFocus", pause.FocusName);
        json.WriteNumber("volumeMusic", playerSettings.Volumes.MusicPercent);
        json.WriteString("qualityMode", render.Quality.Mode);
        json.WriteBoolean("controlsCardUp", controlsCardUp);
        json.WriteNumber("reloads", run.Reloads);
        json.WriteString("qualityStep", render.Step.ToString());
    }
}
