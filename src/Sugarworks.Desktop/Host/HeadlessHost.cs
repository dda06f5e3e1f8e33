using System.Runtime.InteropServices;
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// Runs the game with no window: a fixed step of 1/60 s as fast as the machine allows, for the
/// tests, the autopilot and balance runs. Nothing of Raylib is touched here.
/// </summary>
public static class HeadlessHost
{
    public const int StepsPerSecond = 60;
    public const double DefaultSeconds = 10;
    const float StepSeconds = 1f / StepsPerSecond;

    /// <summary>
    /// Runs until the game time is over and returns the exit status (0, or 1 when the report could
    /// not be written). <paramref name="buildWorld"/> replaces <see cref="GameWorld.Build"/> for tests.
    /// </summary>
    public static int Run(Options options, string dataDir, TextWriter? errors = null, Action<Scene, GameWorldOptions>? buildWorld = null)
    {
        errors ??= Console.Error;
        buildWorld ??= GameWorld.Build;
        long frames = FramesFor(options.Seconds ?? DefaultSeconds);

        var startingSave = options.RecordFile != null ? Replay.ReplayRecorder.StartingSave(dataDir) : null;
        using var settings = FileSettingsStore.Open(dataDir, errors);
        if (settings.LoadProblem != null) errors.WriteLine($"sugarworks: {settings.LoadProblem}");
        using var analytics = new LocalAnalytics(dataDir, errors: errors);
        var playerSettings = PlayerSettings.Load(settings);
        if (playerSettings.Problem != null) errors.WriteLine($"sugarworks: {playerSettings.Problem}");
        var haptics = new RecordingHaptics();
        var audio = new RecordingAudioOutput { Mix = playerSettings.Volumes };
        // A long run fills both logs to their caps: room for that is made now, not in play.
        haptics.Calls.Capacity = haptics.Capacity;
        audio.Log.Capacity = audio.Capacity;
        var services = new SceneServices
        {
            Settings = settings,
            Ads = options.InstantAds ? new InstantAdService() : new RecordingAdService(),
            Analytics = analytics,
            Haptics = haptics,
            Audio = audio,
        };
        var worldOptions = new GameWorldOptions { Autopilot = options.Autopilot, AutopilotProfile = options.AutopilotProfile, Demo = options.Demo, AppKey = options.AdKey };

        var meter = new RunMeter();
        int reloads = 0;
        var scene = BuildScene(services, options.Seed, worldOptions, buildWorld);
        // Ctrl+C or a polite kill ends the run at the next frame, through the same save and report as the end of its time.
        bool stopRequested = false;
        void StopOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref stopRequested, true);
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        var saveProblems = new SaveProblemLine(errors);
        using var recorder = startingSave != null
            ? Replay.ReplayRecorder.TryOpen(options.RecordFile!, new(options.Seed, options.Autopilot, options.AutopilotProfile, options.Demo, startingSave, frames), errors)
            : null;
        try
        {
            for (long frame = 0; frame < frames && !Volatile.Read(ref stopRequested); frame++)
            {
                recorder?.Frame(StepSeconds, scene.Input, services.Ads);
                scene.Tick(StepSeconds);
                saveProblems.Tell(scene);
                meter.FrameDone(1.0 / StepsPerSecond);
                if (settings.IsDirty) settings.Flush();
                analytics.FlushIfDue();
                if (scene.ReloadRequested)
                {
                    scene.Unload();
                    scene = BuildScene(services, options.Seed, worldOptions, buildWorld);
                    saveProblems = new SaveProblemLine(errors);
                    reloads++;
                }
            }
            meter.Stop();

            // The save still waiting in its delay, and the stock, go to disk before the report tells the money.
            ApplicationStop.Tell(scene);
            settings.Flush();
            settings.WaitForWrites();
            bool reported = options.ReportFile == null
                || RunReport.WriteTo(options.ReportFile, errors, meter, scene, options.Seed, reloads, json =>
                {
                    settings.WriteReport(json);
                    playerSettings.WriteReport(json);
                });
            return reported ? 0 : 1;
        }
        finally
        {
            scene.Unload();
            settings.Flush();
        }
    }

    /// <summary>What went wrong reading the saves, printed once per scene when its load has run.</summary>
    sealed class SaveProblemLine(TextWriter errors)
    {
        int told;

        public void Tell(Scene scene)
        {
            var problems = Game_.instance?.Scene == scene ? Game_.instance.saveSystem?.Problems : null;
            if (problems == null) return;
            for (; told < problems.Count; told++) errors.WriteLine($"sugarworks: {problems[told]}");
        }
    }

    /// <summary>Whole frames that cover <paramref name="seconds"/> of game time (5 s: 300 frames).</summary>
    public static long FramesFor(double seconds) => Math.Max(1, (long)Math.Ceiling(seconds * StepsPerSecond - 1e-6));

    /// <summary>A new scene with the world built into it and begun.</summary>
    internal static Scene BuildScene(SceneServices services, int seed, GameWorldOptions worldOptions, Action<Scene, GameWorldOptions> buildWorld)
    {
        var scene = new Scene(services, seed);
        buildWorld(scene, worldOptions);
        scene.Begin();
        return scene;
    }
}
