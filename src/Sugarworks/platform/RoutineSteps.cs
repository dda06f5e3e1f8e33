namespace Sugarworks.Platform;

/// <summary>
/// A routine made once and started again and again, for steps a behaviour takes all game long (a
/// walk polled until it arrives, a round of work): an iterator method makes a new object at every start, this
/// is taken from its <see cref="RoutinePool{TSteps, TOwner}"/> and goes back there when it ends or is stopped.
/// The steps are the numbered stages of <see cref="Run"/>: a stage does its work and either waits
/// (<see cref="WaitThen"/>, naming the stage that follows the wait) or ends the routine (returns
/// false). What an iterator would keep in locals are fields, cleared in <see cref="Clear"/>.
/// </summary>
public abstract class RoutineSteps<TOwner> : IEnumerator<Wait> where TOwner : class
{
    Stack<RoutineSteps<TOwner>>? pool;
    int stage;
    Wait current;
    bool ended = true, running, releaseAfterStage;

    /// <summary>The behaviour whose steps these are; set while the routine runs.</summary>
    protected TOwner Owner { get; private set; } = null!;

    public Wait Current => current;
    object System.Collections.IEnumerator.Current => current;

    internal void Begin(TOwner owner, Stack<RoutineSteps<TOwner>> from)
    {
        Owner = owner;
        pool = from;
        stage = 0;
        current = default;
        ended = false;
        releaseAfterStage = false;
    }

    /// <summary>Runs stage <paramref name="stage"/>, the first being 0; false ends the routine.</summary>
    protected abstract bool Run(int stage);

    /// <summary>Lets go of what the stages kept, as the routine goes back to its pool.</summary>
    protected virtual void Clear() { }

    /// <summary>Ends the stage: <paramref name="wait"/>, then stage <paramref name="next"/>.</summary>
    protected bool WaitThen(Wait wait, int next)
    {
        current = wait;
        stage = next;
        return true;
    }

    public bool MoveNext()
    {
        if (ended) return false;
        running = true;
        bool more;
        try
        {
            more = Run(stage);
        }
        finally
        {
            running = false;
        }
        // Stopped from inside its own stage: back to the pool only now that the stage is over.
        if (releaseAfterStage) Release();
        return more && !ended;
    }

    public void Reset() => throw new NotSupportedException("A pooled routine is started from its pool, not reset.");

    /// <summary>The scene ends the routine: it goes back to its pool, once, and this start never runs again.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA1816", Justification = "Disposing returns the routine to its pool; it owns nothing to finalize.")]
    public void Dispose()
    {
        if (ended) return;
        ended = true;
        if (running) releaseAfterStage = true;
        else Release();
    }

    void Release()
    {
        releaseAfterStage = false;
        Clear();
        Owner = null!;
        var from = pool;
        pool = null;
        from?.Push(this);
    }
}

/// <summary>
/// The routines of one kind a behaviour starts: a start takes a resting one, or makes one when all
/// are running (a start while an earlier one runs gets its own, as with iterator methods). Each
/// copy of the behaviour has a pool of its own, made with the copy.
/// </summary>
public sealed class RoutinePool<TSteps, TOwner> : IOwnedByCopy where TSteps : RoutineSteps<TOwner>, new() where TOwner : class
{
    readonly Stack<RoutineSteps<TOwner>> resting = new();
    readonly int madeAhead;

    /// <summary>
    /// Made with the pool, as its behaviour is made, so the behaviour's first starts in play make
    /// none: one, or as many as run at once (a cycle that starts its successor before it ends).
    /// </summary>
    public RoutinePool(int madeAhead = 1)
    {
        this.madeAhead = madeAhead;
        for (int i = 0; i < madeAhead; i++) resting.Push(new TSteps());
    }

    /// <summary>A routine for <paramref name="owner"/>, ready to be started.</summary>
    public IEnumerator<Wait> Take(TOwner owner) => TakeSteps(owner);

    /// <summary>As <see cref="Take"/>, for steps that are given what they work with before they start.</summary>
    public TSteps TakeSteps(TOwner owner)
    {
        var steps = resting.Count > 0 ? (TSteps)resting.Pop() : new TSteps();
        steps.Begin(owner, resting);
        return steps;
    }

    /// <summary>Routines of this pool waiting to be taken: the one made with it, and those that have ended.</summary>
    public int Resting => resting.Count;

    // A kept copy's pool holds only ended routines, as a new one would: it serves the copy again.
    object IOwnedByCopy.CopyFor(Behaviour copy, object? previous) => previous as RoutinePool<TSteps, TOwner> ?? new RoutinePool<TSteps, TOwner>(madeAhead);
}
