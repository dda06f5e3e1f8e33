namespace Sugarworks.Platform;

/// <summary>
/// Handle of a running routine: a C# iterator of <see cref="Wait"/> steps driven by the scene.
/// It ends when its steps run out, when its object goes inactive or is destroyed, or through
/// <see cref="Stop"/>; stopping one that has ended does nothing.
/// </summary>
public sealed class Routine
{
    IEnumerator<Wait>? steps;
    internal double resumeAt;
    internal long resumeFrame;
    internal Wait wait;
    internal Action? ended;

    internal Routine(SceneObject owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public SceneObject Owner { get; }
    public bool IsRunning => steps != null;

    public void Stop()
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
        resumeAt = wait.kind switch { Wait.Kind.Seconds => clock.Time + wait.seconds, Wait.Kind.Time => wait.at, _ => 0 };
        if (wait.kind == Wait.Kind.Tween && wait.tween.Live is { } tween) tween.awaited = true;
        return true;
    }

    internal bool WaitsForTween => wait.kind == Wait.Kind.Tween;

    internal bool IsDue(SceneClock clock)
    {
        if (clock.Frame < resumeFrame) return false;
        return wait.kind switch
        {
            Wait.Kind.Seconds or Wait.Kind.Time => clock.Time + 1e-7 >= resumeAt,
            Wait.Kind.Routine => wait.routine == null || !wait.routine.IsRunning,
            Wait.Kind.Until => wait.condition == null || wait.condition(),
            Wait.Kind.Tween => !wait.tween.IsRunning,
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
}
