namespace Sugarworks.Platform;

/// <summary>
/// Handle of one running interpolation, made by <see cref="TweenRunner"/>. Configure it fluently
/// right after starting it (ease, delay, ping-pong, callbacks); it stops where it is when
/// cancelled. The runner reuses the state behind a finished tween, but a handle kept after the end
/// stays finished: it answers for its own tween only, and configuring it then does nothing.
/// </summary>
public readonly struct Tween
{
    readonly TweenState? state;
    readonly int generation;

    internal Tween(TweenState state) : this(state, state.generation) { }

    internal Tween(TweenState state, int generation)
    {
        this.state = state;
        this.generation = generation;
    }

    /// <summary>The state while this handle's tween is still running; null after its end.</summary>
    internal TweenState? Live => state != null && state.generation == generation && state.running ? state : null;

    internal TweenState? State => state;
    internal int Generation => generation;

    public bool IsRunning => Live != null;

    public Tween SetEase(Ease value)
    {
        if (Live is { } s) s.ease = value;
        return this;
    }

    /// <summary>Waits this many seconds of game time first; the start pose is taken when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is not { } s) return this;
        s.delay = MathF.Max(0f, seconds);
        if (s.delay > 0f && s.elapsed == 0f) s.begun = false;
        return this;
    }

    /// <summary>Plays to the end and back to the start once, then completes.</summary>
    public Tween PingPongOnce()
    {
        if (Live is { } s) s.pingPong = 1;
        return this;
    }

    /// <summary>Plays to the end and back without end; it never completes.</summary>
    public Tween PingPongForever()
    {
        if (Live is { } s) s.pingPong = -1;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        if (Live is { } s) s.onComplete = action;
        return this;
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="argument"/> at the end. With a static
    /// lambda nothing is allocated per tween, where a lambda capturing the argument would make a
    /// closure each time.
    /// </summary>
    public Tween OnComplete<T>(Action<T> action, T argument) where T : class
    {
        if (Live is not { } s) return this;
        s.completeWith = action;
        s.completeArgument = argument;
        s.completeInvoker = CompletionInvoker<T>.Instance;
        return this;
    }

    /// <summary>
    /// At the end, after the completion callbacks, destroys the object whose transform the tween
    /// moves: the end of a flight that takes its object away, with no delegate to make.
    /// </summary>
    public Tween DestroyAtEnd()
    {
        if (Live is { } s) s.destroyAtEnd = true;
        return this;
    }

    /// <summary>Called after each step with the tween's current plain value (or eased progress for other kinds).</summary>
    public Tween OnUpdate(Action<float> action)
    {
        if (Live is { } s) s.onUpdate = action;
        return this;
    }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Cancel() => Live?.Cancel();

    static class CompletionInvoker<T> where T : class
    {
        public static readonly Action<Delegate, object> Instance = static (action, argument) => ((Action<T>)action)((T)argument);
    }
}
