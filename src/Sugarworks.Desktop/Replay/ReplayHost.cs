using System.Runtime.InteropServices;
using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Desktop.Host;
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

        // Ctrl+C or a polite kill from here on ends the playback at the next record, through the
        // report and the removal of the scratch folder, however early it comes.
        using var stop = new CancellationTokenSource();
        void StopOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        string scratch = Path.Combine(Path.GetTempPath(), "sugarworks-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (reader)
            {
                Directory.CreateDirectory(scratch);
                var header = reader.Header;
                if (header.StartingSave.Length > 0) File.WriteAllBytes(Path.Combine(scratch, FileSettingsStore.FileName), header.StartingSave);
                return Play(options, header, reader, scratch, errors, replayPath, stop.Token);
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

    static int Play(Options options, Header header, ReplayReader reader, string dataDir, TextWriter errors, string replayPath, CancellationToken stop)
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
        using var run = new GameRun(services, settings, analytics, header.Seed, worldOptions);
        while (!stop.IsCancellationRequested)
        {
            var kind = reader.Next(out var frame, out int value);
            if (kind == Kind.End) break;
            switch (kind)
            {
                case Kind.Frame:
                    Feed(run.Scene.Input, ads, frame, (FrameBits)value);
                    // The window's first tick, of no time, lays the farm out before the clock starts; it is no frame of play.
                    run.Step(frame.Seconds);
                    break;
                case Kind.Click:
                    ReplayButtons.At(run.Scene, value)?.Click();
                    break;
                case Kind.Pause:
                    ApplicationPause.Tell(run.Scene, value != 0);
                    break;
                case Kind.Ad:
                    ads.Raise((AdEvent)value);
                    break;
                case Kind.Restart:
                    run.Scene.FindBehaviour<Sugarworks.Game.UiManager_>()?.RestartGame();
                    break;
            }
        }
        // The same stop as the recorded session's: the save still waiting and the stock are written first.
        run.Stop();
        return run.Report(options.ReportFile, errors, w => Section(w, replayPath, reader.Version)) ? 0 : 1;
    }

    /// <summary>The recorded frame's input into the scene, its ad readiness into the stand-in service.</summary>
    static void Feed(InputState input, ReplayAdService ads, in InputFrame frame, FrameBits adReadiness)
    {
        frame.ApplyTo(input);
        var f = adReadiness;
        ads.InterstitialReady = (f & FrameBits.InterstitialReady) != 0;
        ads.RewardedReady = (f & FrameBits.RewardedReady) != 0;
        ads.BannerShown = (f & FrameBits.BannerShown) != 0;
    }

    static void Section(Utf8JsonWriter w, string replayPath, ushort version)
    {
        w.WriteString("version", GameVersion.Text);
        w.WriteStartObject("replay");
        w.WriteString("file", Path.GetFileName(replayPath));
        w.WriteNumber("version", version);
        w.WriteEndObject();
    }
}
