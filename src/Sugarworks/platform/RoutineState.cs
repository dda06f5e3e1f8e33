namespace Sugarworks.Platform;

/// <summary>
/// A running routine as the scene drives it: a C# iterator of <see cref="Wait"/> steps. The scene
/// recycles the state of an ended routine; handles (<see cref="Routine"/>) carry the generation
/// they were made for, so an old handle never reaches the routine that reuses this state.
/// </summary>
internal sealed class RoutineState
{
    IEnumerator<Wait>? steps;
    internal double resumeAt;
    internal long resumeFrame;
    internal Wait wait;
    internal Action? ended;
    internal int generation;
    // Links of the owner's list of running routines (see SceneObject.AddRoutine).
    internal SceneObject? listedOn;
    internal RoutineState? previousOnObject, nextOnObject;

    internal SceneObject Owner { get; private set; } = null!;
    internal bool IsRunning => steps != null;

    internal void Begin(SceneObject owner, IEnumerator<Wait> routineSteps)
    {
        generation++;
        Owner = owner;
        steps = routineSteps;
        resumeAt = 0;
        resumeFrame = 0;
        wait = default;
        ended = null;
    }

    internal void Stop()
    {
        if (steps == null) return;
        Finish();
    }

    /// <summary>Runs the steps up to the next wait; false once the routine has ended.</summary>
    internal bool Advance(SceneClock clock)
    {
        var s = steps;
        if (s == null) return false;
        bool more;
        try
        {
            more = s.MoveNext();
        }
        catch
        {
            Finish();
            throw;
        }
        if (steps == null) return false; // stopped from inside its own step
        if (!more)
        {
            Finish();
            return false;
        }
        wait = s.Current;
        resumeFrame = clock.Frame + 1;
        resumeAt = wait.kind switch { Wait.Kind.Seconds => clock.Time + wait.Time, Wait.Kind.Time => wait.Time, _ => 0 };
        if (wait.kind == Wait.Kind.Tween && wait.Tween.Live is { } tween) tween.awaited = true;
        return true;
    }

    internal bool WaitsForTween => wait.kind == Wait.Kind.Tween;

    internal bool IsDue(SceneClock clock)
    {
        if (clock.Frame < resumeFrame) return false;
        return wait.kind switch
        {
            Wait.Kind.Seconds or Wait.Kind.Time => clock.Time + SceneClock.TimeTolerance >= resumeAt,
            Wait.Kind.Routine => !wait.Routine.IsRunning,
            Wait.Kind.Until => wait.Condition is not { } condition || condition(),
            Wait.Kind.Tween => !wait.Tween.IsRunning,
            _ => true,
        };
    }

    void Finish()
    {
        var s = steps;
        steps = null;
        wait = default;
        Owner.RemoveRoutine(this);
        s?.Dispose();
        var e = ended;
        ended = null;
        e?.Invoke();
    }

    /// <summary>Lets go of what an ended routine still holds, so a parked state keeps nothing alive.</summary>
    internal void Release() => Owner = null!;
}
