using System.Runtime.InteropServices;
using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Platform;
using static Sugarworks.Desktop.Replay.ReplayFile;

namespace Sugarworks.Desktop.Replay;

/// <summary>
/// Plays a replay file back without a window: the recorded seed and world, the starting save in a
/// scratch data folder (the player's own is never touched), then every recorded frame, click,
/// pause and ad event fed to the game in order. The report at the end is the recorded session's.
/// A file that is not a whole replay is refused with one line (status 2); Ctrl+C or a polite kill
/// stops the playback at the next record, writes the report and removes the scratch folder.
/// </summary>
public static class ReplayHost
{
    /// <summary>Exit status for a replay file that cannot be played, as for a bad command line.</summary>
    public const int BadReplayStatus = 2;

    public static int Run(Options options, string replayPath, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        ReplayReader reader;
        try
        {
            reader = new ReplayReader(replayPath);
        }
        catch (ReplayDamageException e)
        {
            errors.WriteLine($"sugarworks: cannot replay '{replayPath}': {e.Message}");
            return BadReplayStatus;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"sugarworks: cannot replay '{replayPath}': {e.Message}");
            return BadReplayStatus;
        }

        string scratch = Path.Combine(Path.GetTempPath(), "sugarworks-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (reader)
            {
                Directory.CreateDirectory(scratch);
                var header = reader.Header;
                if (header.StartingSave.Length > 0) File.WriteAllBytes(Path.Combine(scratch, FileSettingsStore.FileName), header.StartingSave);
                return Play(options, header, reader, scratch, errors, replayPath);
            }
        }
        catch (ReplayDamageException e)
        {
            errors.WriteLine($"sugarworks: cannot replay '{replayPath}': {e.Message}");
            return BadReplayStatus;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static int Play(Options options, Header header, ReplayReader reader, string dataDir, TextWriter errors, string replayPath)
    {
        using var settings = FileSettingsStore.Open(dataDir, errors);
        using var analytics = new LocalAnalytics(dataDir, errors: errors);
        var ads = new ReplayAdService();
        var services = new SceneServices
        {
            Settings = settings,
            Ads = ads,
            Analytics = analytics,
            Haptics = new RecordingHaptics(),
            Audio = new RecordingAudioOutput(),
        };
        var worldOptions = new GameWorldOptions { Autopilot = header.Autopilot, AutopilotProfile = header.AutopilotProfile, Demo = header.Demo, AppKey = options.AdKey };
        var meter = new RunMeter();
        int reloads = 0;
        var scene = HeadlessHost.BuildScene(services, header.Seed, worldOptions, GameWorld.Build);
        bool stopRequested = false;
        void StopOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref stopRequested, true);
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        try
        {
            while (!Volatile.Read(ref stopRequested))
            {
                var kind = reader.Next(out var frame, out int value);
                if (kind == Kind.End) break;
                switch (kind)
                {
                    case Kind.Frame:
                        Feed(scene.Input, ads, frame);
                        scene.Tick(frame.Seconds);
                        // The window's first tick, of no time, lays the farm out before the clock starts; it is no frame of play.
                        if (frame.Seconds > 0f) meter.FrameDone(frame.Seconds);
                        if (settings.IsDirty) settings.Flush();
                        if (scene.ReloadRequested)
                        {
                            scene.Unload();
                            scene = HeadlessHost.BuildScene(services, header.Seed, worldOptions, GameWorld.Build);
                            reloads++;
                        }
                        break;
                    case Kind.Click:
                        ReplayButtons.At(scene, value)?.Click();
                        break;
                    case Kind.Pause:
                        ApplicationPause.Tell(scene, value != 0);
                        break;
                    case Kind.Ad:
                        ads.Raise((AdEvent)value);
                        break;
                    case Kind.Restart:
                        scene.FindBehaviour<Sugarworks.Game.UiManager_>()?.RestartGame();
                        break;
                }
            }
            meter.Stop();
            // The same stop as the recorded session's: the save still waiting and the stock are written first.
            ApplicationStop.Tell(scene);
            settings.Flush();
            settings.WaitForWrites();
            bool reported = options.ReportFile == null
                || RunReport.WriteTo(options.ReportFile, errors, meter, scene, header.Seed, reloads, w => Section(w, replayPath));
            return reported ? 0 : 1;
        }
        finally
        {
            scene.Unload();
            settings.Flush();
        }
    }

    static void Feed(InputState input, ReplayAdService ads, in FrameInput frame)
    {
        var f = frame.Flags;
        input.PointerDown = (f & FrameBits.PointerDown) != 0;
        input.PointerHeld = (f & FrameBits.PointerHeld) != 0;
        input.PointerUp = (f & FrameBits.PointerUp) != 0;
        input.PointerOverControl = (f & FrameBits.PointerOverControl) != 0;
        input.PointerPosition = frame.Pointer;
        input.ScreenWidth = frame.ScreenWidth;
        input.ScreenHeight = frame.ScreenHeight;
        input.Stick = frame.Stick;
        ads.InterstitialReady = (f & FrameBits.InterstitialReady) != 0;
        ads.RewardedReady = (f & FrameBits.RewardedReady) != 0;
        ads.BannerShown = (f & FrameBits.BannerShown) != 0;
    }

    static void Section(Utf8JsonWriter w, string replayPath)
    {
        w.WriteStartObject("replay");
        w.WriteString("file", Path.GetFileName(replayPath));
        w.WriteNumber("version", FormatVersion);
        w.WriteEndObject();
    }
}
