using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

/// <summary>The real farm scene on recording services, ticked at a fixed step.</summary>
public sealed class FarmWorld
{
    public const float Step = 1f / 60f;

    public FarmWorld(ISettingsStore? settings = null, SceneServices? services = null, int seed = 1, GameWorldOptions? options = null)
    {
        Services = services ?? SceneServices.Recording(settings);
        Scene = new Scene(Services, seed);
        if (Services.Settings is CountingSettingsStore counting) counting.Scene = Scene;
        GameWorld.Build(Scene, options ?? new GameWorldOptions { AppKey = "test-key" });
    }

    public SceneServices Services { get; }
    public Scene Scene { get; }
    public ISettingsStore Settings => Services.Settings;
    public RecordingAdService Ads => (RecordingAdService)Services.Ads;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;
    public Game_ Game => Scene.FindBehaviour<Game_>()!;

    /// <summary>Runs the creation handlers: the state "before the first frame".</summary>
    public FarmWorld Begin()
    {
        Scene.Begin();
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Tick(Step);
    }

    /// <summary>Ticks until at least <paramref name="seconds"/> of game time have passed since the scene began.</summary>
    public void RunUntil(double seconds)
    {
        while (Scene.Clock.Time + 1e-9 < seconds) Scene.Tick(Step);
    }

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
}
