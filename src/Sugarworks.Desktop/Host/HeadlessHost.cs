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
        var worldOptions = new GameWorldOptions { Autopilot = options.Autopilot, AutopilotProfile = options.AutopilotProfile, Demo = options.Demo, AppKey = options.AdKey, NextFarms = options.Farms != null };

        using var run = new GameRun(services, settings, analytics, options.Seed, worldOptions, buildWorld);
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
        run.Ticked += saveProblems.Tell;
        run.Reloaded += saveProblems.Restart;
        // Only the first farm takes the time away: a reload in play is no absence. It runs after the
        // frame that laid the saved farm out, before the next one.
        var away = AwayStart.Apply(run.Scene, options);
        run.Ticked += _ =>
        {
            if (away is { IsDue: true }) away.Advance(double.PositiveInfinity);
        };
        run.Reloaded += () => away = null;
        // --farms: the run ends on the farm that made the count, before the reload, so its report is that farm's.
        int farmsFinished = 0;
        bool farmsDone = false;
        run.Ticked += scene =>
        {
            if (scene.ReloadRequested && (scene.Controller as Game_)?.nextFarm is { Confirmed: true } && ++farmsFinished >= options.Farms)
                run.HoldReload = farmsDone = true;
        };
        using var recorder = startingSave != null
            ? Replay.ReplayRecorder.TryOpen(options.RecordFile!, new(options.Seed, options.Autopilot, options.AutopilotProfile, options.Demo, startingSave), errors)
            : null;
        for (long frame = 0; frame < frames && !farmsDone && !Volatile.Read(ref stopRequested); frame++)
        {
            recorder?.Frame(InputFrame.Of(run.Scene.Input, StepSeconds), services.Ads);
            run.Step(StepSeconds, 1.0 / StepsPerSecond);
        }
        run.Stop();
        return run.Report(options.ReportFile, errors, json =>
        {
            json.WriteString("version", GameVersion.Text);
            settings.WriteReport(json);
            playerSettings.WriteReport(json);
        }) ? 0 : 1;
    }

    /// <summary>What went wrong reading the saves, printed once per scene when its load has run.</summary>
    sealed class SaveProblemLine(TextWriter errors)
    {
        int told;

        /// <summary>A new scene reads the saves again: its problems are told from the first.</summary>
        public void Restart() => told = 0;

        public void Tell(Scene scene)
        {
            var problems = (scene.Controller as Game_)?.saveSystem?.Problems;
            if (problems == null) return;
            for (; told < problems.Count; told++) errors.WriteLine($"sugarworks: {problems[told]}");
        }
    }

    /// <summary>Whole frames that cover <paramref name="seconds"/> of game time (5 s: 300 frames).</summary>
    public static long FramesFor(double seconds) => Math.Max(1, (long)Math.Ceiling(seconds * StepsPerSecond - 1e-6));
}
