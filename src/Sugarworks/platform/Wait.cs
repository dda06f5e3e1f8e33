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

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Routine routine;
    internal readonly Func<bool>? condition;
    internal readonly Tween tween;
    internal readonly double at;

    Wait(Kind kind, float seconds, Routine routine, Func<bool>? condition, Tween tween = default, double at = 0)
    {
        this.at = at;
        this.kind = kind;
        this.seconds = seconds;
        this.routine = routine;
        this.condition = condition;
        this.tween = tween;
    }

    public static Wait NextFrame => default;
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, default, null);
    public static Wait For(Routine routine) => new(Kind.Routine, 0f, routine, null);
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, default, condition);
    public static Wait UntilTime(double gameTime) => new(Kind.Time, 0f, default, null, default, gameTime);
    public static Wait For(Tween tween) => new(Kind.Tween, 0f, default, null, tween);
}
