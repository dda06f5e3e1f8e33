namespace Sugarworks.Platform;

/// <summary>
/// Handle of a routine: a C# iterator of <see cref="Wait"/> steps driven by the scene. It ends
/// when its steps run out, when its object goes inactive or is destroyed, or through
/// <see cref="Stop"/>; stopping one that has ended does nothing. The scene reuses what an ended
/// routine was made of, but a handle kept after the end stays ended: it answers for its own
/// routine only. The default handle is a routine that never ran.
/// </summary>
public readonly struct Routine
{
    readonly RoutineState? state;
    readonly int generation;

    internal Routine(RoutineState state) : this(state, state.generation) { }

    internal Routine(RoutineState state, int generation)
    {
        this.state = state;
        this.generation = generation;
    }

    internal RoutineState? State => state;
    internal int Generation => generation;

    RoutineState? Live => state != null && state.generation == generation && state.IsRunning ? state : null;

    public bool IsRunning => Live != null;

    public void Stop() => Live?.Stop();

    /// <summary>Called once when the routine ends or is stopped; only while it runs.</summary>
    internal void OnEnded(Action action)
    {
        if (Live is { } s) s.ended = action;
    }
}
