using Sugarworks.Platform;

namespace Sugarworks.Tests.Production;

/// <summary>Runs a scene at a fixed 60 frames per second of game time.</summary>
public static class SceneTime
{
    public const float Step = 1f / 60f;

    /// <summary>Ticks until at least <paramref name="seconds"/> of game time have passed since the scene began.</summary>
    public static void RunUntil(this Scene scene, double seconds)
    {
        while (scene.Clock.Time + 1e-9 < seconds) scene.Tick(Step);
    }
}
