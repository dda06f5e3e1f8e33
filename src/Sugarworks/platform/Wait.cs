namespace Sugarworks.Platform;

/// <summary>
/// What a routine may yield. This is the whole set:
/// <c>Wait.Seconds(s)</c> resumes in the first frame at least s seconds of game time later;
/// <c>Wait.UntilTime(t)</c> resumes in the first frame at game time t or later (a deadline set
/// before other waits);
/// <c>Wait.NextFrame</c> resumes in the next frame;
/// <c>Wait.For(routine)</c> resumes once that routine has ended or been stopped;
/// <c>Wait.For(tween)</c> resumes in the frame in which that tween completes, right after the
/// tweens of that frame (its completion callback has run), or once it has been cancelled;
/// <c>Wait.Until(condition)</c> resumes in the first frame in which the condition holds.
/// Every wait lasts at least until the next frame. A struct, so waiting allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Routine, Until, Tween, Time }

    // Kept to three words, as every routine's iterator holds its current wait: what is waited
    // for (a routine's or tween's state, or the condition), its generation, and a time.
    readonly object? target;
    readonly double time;
    readonly int generation;
    internal readonly Kind kind;

    Wait(Kind kind, object? target = null, int generation = 0, double time = 0)
    {
        this.kind = kind;
        this.target = target;
        this.generation = generation;
        this.time = time;
    }

    /// <summary>Seconds to wait (<see cref="Kind.Seconds"/>) or the game time to wait for (<see cref="Kind.Time"/>).</summary>
    internal double Time => time;
    internal Routine Routine => target is RoutineState r ? new Routine(r, generation) : default;
    internal Tween Tween => target is TweenState t ? new Tween(t, generation) : default;
    internal Func<bool>? Condition => target as Func<bool>;

    public static Wait NextFrame => default;
    public static Wait Seconds(float seconds) => new(Kind.Seconds, time: seconds);
    public static Wait For(Routine routine) => new(Kind.Routine, routine.State, routine.Generation);
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition);
    public static Wait UntilTime(double gameTime) => new(Kind.Time, time: gameTime);
    public static Wait For(Tween tween) => new(Kind.Tween, tween.State, tween.Generation);
}
