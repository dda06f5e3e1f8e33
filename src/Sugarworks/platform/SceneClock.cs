namespace Sugarworks.Platform;

/// <summary>Game time of one scene: advanced once per frame by <see cref="Scene.Tick"/>.</summary>
public sealed class SceneClock
{
    /// <summary>Seconds of game time since the scene began, as a double so long runs stay exact.</summary>
    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    /// <summary>Frames ticked so far; the first frame is 1.</summary>
    public long Frame { get; internal set; }
    /// <summary>Multiplies each frame's duration; 0 pauses the game while the frame loop runs.</summary>
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Slack on a due time, so frame times summed in floating point do not make a wait a frame late.</summary>
    public const double TimeTolerance = 1e-7;
}
