using Sugarworks.Content;
using Platform = Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// The half of a window session's start that needs no window: the data folder's stores, the
/// sound device, the player's settings and the scene built from the save and
/// ticked once with no time, so the first picture is the farm as it was left. <see cref="Begin"/>
/// does it on a thread of its own while the window opens; the session takes it over when the
/// window is up. Nothing here draws, so nothing here may call the window library's drawing side.
/// </summary>
public sealed class SessionStart
{
    SessionStart(Options options, TaskCompletionSource<int> storedMsaa)
    {
        string dataDir = options.ResolveDataDir();
        var startingSave = options.RecordFile != null ? Replay.ReplayRecorder.StartingSave(dataDir) : null;
        Settings = Platform.FileSettingsStore.Open(dataDir, Console.Error);
        // Opening the sound device silences the whole process's standard error for a moment, so it is
        // done before the window is let open: nothing the window or its driver says is lost.
        Audio = RaylibAudioOutput.Open(options.NoAudio, Console.Error);
        // The window waits for this one value before it opens; read now, before anything else uses the store.
        storedMsaa.TrySetResult(RenderQuality.MsaaOr(Settings.GetInt(RenderQuality.MsaaKey, RenderQuality.DefaultMsaa)));
        if (Settings.LoadProblem != null) Console.Error.WriteLine($"sugarworks: {Settings.LoadProblem}");
        Analytics = new Platform.LocalAnalytics(dataDir, errors: Console.Error);
        Ads = new DesktopAdService(enabled: !options.NoAds);
        PlayerSettings = PlayerSettings.Load(Settings);
        Audio.Mix = PlayerSettings.Volumes;
        Audio.ApplyVolume();
        Services = new Platform.SceneServices
        {
            Settings = Settings,
            Ads = Ads,
            Analytics = Analytics,
            Haptics = new Platform.RecordingHaptics(),
            Audio = Audio,
        };
        var audio = Audio;
        Ads.BreakStarted += _ => audio.Play(ClipLibrary.Get(ClipLibrary.AdBreak), audio.ListenerPosition, 1, 0.8f, 0);
        WorldOptions = new GameWorldOptions { Autopilot = options.Autopilot || options.BenchRenderFrames != null, AutopilotProfile = options.AutopilotProfile, Demo = options.Demo, AppKey = options.AdKey };
        Run = new GameRun(Services, Settings, Analytics, options.Seed, WorldOptions);
        if (startingSave != null) Recorder = StartRecording(options, startingSave, Ads);
        // A tick of no time lays out the saved buildings and stock before the first picture.
        Recorder?.Frame(Platform.InputFrame.Of(Scene.Input, 0f), Ads);
        Scene.Tick(0f);
    }

    public Platform.FileSettingsStore Settings { get; }
    public Platform.LocalAnalytics Analytics { get; }
    public DesktopAdService Ads { get; }
    public RaylibAudioOutput Audio { get; }
    public PlayerSettings PlayerSettings { get; }
    public Platform.SceneServices Services { get; }
    public GameWorldOptions WorldOptions { get; }
    /// <summary>The session's run: its scene, built and ticked once with no time.</summary>
    public GameRun Run { get; }
    public Platform.Scene Scene => Run.Scene;
    public Replay.ReplayRecorder? Recorder { get; }

    /// <summary>The start thread's stack: as deep as the main thread's, where the scene was always built before.</summary>
    const int StackBytes = 8 << 20;

    /// <summary>
    /// Starts preparing the session on its own thread. <paramref name="storedMsaa"/> is the settings'
    /// "msaa" as soon as the store and the sound device are open (the default when the start fails; the
    /// session then says why), so the window need not read the settings file a second time itself; the
    /// window opens only after it.
    /// </summary>
    public static Task<SessionStart> Begin(Options options, out Task<int> storedMsaa)
    {
        var done = new TaskCompletionSource<SessionStart>(TaskCreationOptions.RunContinuationsAsynchronously);
        var msaa = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        storedMsaa = msaa.Task;
        var thread = new Thread(() =>
        {
            try { done.SetResult(new SessionStart(options, msaa)); }
            catch (Exception e)
            {
                msaa.TrySetResult(RenderQuality.DefaultMsaa);
                done.SetException(e);
            }
        }, StackBytes) { IsBackground = true, Name = "Session start" };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// The window did not open: waits for the start to end and closes the sound device. The stores
    /// are left unflushed, so a run that never showed a window writes nothing to the data folder.
    /// </summary>
    public static void Abandon(Task<SessionStart> starting)
    {
        try { starting.GetAwaiter().GetResult().Audio.Dispose(); }
        catch (Exception)
        {
            // A start that failed on its own has nothing open to close; the window's problem is the one to tell.
        }
    }

    /// <summary>--record: notes every input, pause and ad event as it reaches the game (the session adds the clicks).</summary>
    static Replay.ReplayRecorder? StartRecording(Options options, byte[] startingSave, DesktopAdService ads)
    {
        var r = Replay.ReplayRecorder.TryOpen(options.RecordFile!, new(options.Seed, options.Autopilot, options.AutopilotProfile, options.Demo, startingSave), Console.Error);
        if (r == null) return null;
        ads.InitializationCompleted += () => r.Ad(Replay.ReplayFile.AdEvent.InitializationCompleted);
        ads.InterstitialClosed += _ => r.Ad(Replay.ReplayFile.AdEvent.InterstitialClosed);
        ads.RewardedVideoRewarded += (_, _) => r.Ad(Replay.ReplayFile.AdEvent.RewardedVideoRewarded);
        return r;
    }
}
