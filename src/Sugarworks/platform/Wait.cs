namespace Sugarworks.Platform;

/// <summary>
/// What a routine may yield. This is the whole set:
/// <c>Wait.Seconds(s)</c> resumes in the first frame at least s seconds of game time later;
/// <c>Wait.NextFrame</c> resumes in the next frame;
/// <c>Wait.For(routine)</c> resumes once that routine has ended or been stopped;
/// <c>Wait.Until(condition)</c> resumes in the first frame in which the condition holds.
/// Every wait lasts at least until the next frame. A struct, so waiting allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Routine, Until }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Routine? routine;
    internal readonly Func<bool>? condition;

    Wait(Kind kind, float seconds, Routine? routine, Func<bool>? condition)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.routine = routine;
        this.condition = condition;
    }

    public static Wait NextFrame => default;
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null, null);
    public static Wait For(Routine routine) => new(Kind.Routine, 0f, routine, null);
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, null, condition);
}
