using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// One run of the game, whichever host drives it (headless, a replay, the window): the services,
/// the scene built from them, the step of a frame (tick, save to the settings file, analytics,
/// a reload the game asked for), the stop (the waiting save and the stock written and on disk)
/// and the report. The settings are written here and nowhere else.
/// </summary>
public sealed class GameRun : IDisposable
{
    readonly FileSettingsStore settings;
    readonly LocalAnalytics analytics;
    readonly GameWorldOptions worldOptions;
    readonly Action<Scene, GameWorldOptions> buildWorld;

    /// <summary>Builds the scene from <paramref name="services"/>, whose settings and analytics are <paramref name="settings"/> and <paramref name="analytics"/>.</summary>
    public GameRun(SceneServices services, FileSettingsStore settings, LocalAnalytics analytics, int seed, GameWorldOptions worldOptions,
        Action<Scene, GameWorldOptions>? buildWorld = null)
    {
        Services = services;
        this.settings = settings;
        this.analytics = analytics;
        Seed = seed;
        this.worldOptions = worldOptions;
        this.buildWorld = buildWorld ?? GameWorld.Build;
        Scene = BuildScene(services, seed, worldOptions, this.buildWorld);
    }

    public SceneServices Services { get; }
    public int Seed { get; }
    /// <summary>The running scene: a reload replaces it.</summary>
    public Scene Scene { get; private set; }
    public RunMeter Meter { get; } = new();
    public int Reloads { get; private set; }

    /// <summary>After each tick, before a reload it asked for: the scene as the tick left it.</summary>
    public event Action<Scene>? Ticked;
    /// <summary>The scene was built anew (the game asked for a reload).</summary>
    public event Action? Reloaded;

    /// <summary>A new scene with the world built into it and begun.</summary>
    public static Scene BuildScene(SceneServices services, int seed, GameWorldOptions worldOptions, Action<Scene, GameWorldOptions> buildWorld)
    {
        var scene = new Scene(services, seed);
        buildWorld(scene, worldOptions);
        scene.Begin();
        return scene;
    }

    /// <summary>
    /// One frame of <paramref name="seconds"/>: the tick, the settings written when they changed,
    /// the analytics when due, and a reload the game asked for. A step of no time only lays the
    /// farm out and is no frame of play. <paramref name="meteredSeconds"/> is the frame's time as
    /// the meter adds it up, when it is to be more exact than the tick's single precision (the
    /// headless host's sixtieths). Returns what the tick allocated, in bytes.
    /// </summary>
    public long Step(float seconds, double? meteredSeconds = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Scene.Tick(seconds);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (seconds > 0f) Meter.FrameDone(meteredSeconds ?? seconds);
        Ticked?.Invoke(Scene);
        Flush();
        analytics.FlushIfDue();
        if (Scene.ReloadRequested && !HoldReload) Reload();
        return allocated;
    }

    /// <summary>A reload the game asks for waits: the host is about to stop on the scene as it is.</summary>
    public bool HoldReload { get; set; }

    /// <summary>Hands the changed settings to the writer (each frame, and when a menu closes).</summary>
    public void Flush()
    {
        if (settings.IsDirty) settings.Flush();
    }

    void Reload()
    {
        Scene.Unload();
        Scene = BuildScene(Services, Seed, worldOptions, buildWorld);
        Reloads++;
        Reloaded?.Invoke();
    }

    /// <summary>Ends the run: the save still waiting in its delay, and the stock, go to disk before the report tells the money.</summary>
    public void Stop()
    {
        Meter.Stop();
        ApplicationStop.Tell(Scene);
        settings.Flush();
        settings.WaitForWrites();
    }

    /// <summary>Writes the run report to <paramref name="target"/> (none asked for: nothing to do); false when it could not be written.</summary>
    public bool Report(string? target, TextWriter errors, Action<Utf8JsonWriter>? hostSection = null) =>
        target == null || RunReport.WriteTo(target, errors, Meter, Scene, Seed, Reloads, hostSection);

    /// <summary>The scene's objects are destroyed; what their destroy handlers changed is handed to the writer.</summary>
    public void Dispose()
    {
        if (!Scene.IsUnloaded) Scene.Unload();
        settings.Flush();
    }
}
