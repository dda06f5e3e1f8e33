namespace Sugarworks.Platform;

/// <summary>
/// Enum-driven state machine for one behaviour. It starts in no state. A change to the current
/// state does nothing; otherwise the current state's Exit runs, the state becomes current and its
/// Enter runs. An Enter given as a routine holds the machine in transition until the routine ends;
/// a change requested meanwhile is queued (a newer request replaces it) and applied right after.
/// Handlers are registered explicitly, so renaming a method cannot unhook it silently.
/// A copy of the owner gets a machine of its own: the same handlers, those that are the owner's
/// methods called on the copy, starting in no state.
/// </summary>
public sealed class StateMachine<TState> : IOwnedByCopy where TState : struct, Enum
{
    readonly Behaviour owner;
    readonly Dictionary<TState, Handlers> table = new();
    TState? queued;
    // Bumped by every handler registered, so a kept copy's machine knows it still has its template's.
    int revision;
    StateMachine<TState>? copiedFrom;
    int copiedRevision;

    sealed class Handlers
    {
        public Action? enter;
        public Func<IEnumerator<Wait>>? enterRoutine;
        public Action? exit;
    }

    // One delegate for every transition's end, made once rather than per state change.
    readonly Action endTransition;

    public StateMachine(Behaviour owner)
    {
        this.owner = owner;
        endTransition = EndTransition;
    }

    public bool HasState { get; private set; }
    public TState State { get; private set; }
    public bool InTransition { get; private set; }
    /// <summary>The routine of the running Enter, while in transition.</summary>
    public Routine? EnterRoutine { get; private set; }

    public StateMachine<TState> On(TState state, Action? enter = null, Action? exit = null)
    {
        var h = Get(state);
        revision++;
        h.enter = enter;
        h.enterRoutine = null;
        h.exit = exit;
        return this;
    }

    public StateMachine<TState> OnRoutine(TState state, Func<IEnumerator<Wait>> enter, Action? exit = null)
    {
        var h = Get(state);
        revision++;
        h.enter = null;
        h.enterRoutine = enter;
        h.exit = exit;
        return this;
    }

    /// <summary>Back to no state with nothing queued, as a new machine starts; a running Enter routine is stopped.</summary>
    public void Reset()
    {
        queued = null;
        EnterRoutine?.Stop();
        InTransition = false;
        EnterRoutine = null;
        HasState = false;
        State = default;
    }

    object IOwnedByCopy.CopyFor(Behaviour copy, object? previous)
    {
        if (previous is StateMachine<TState> kept && kept.owner == copy && kept.copiedFrom == this && kept.copiedRevision == revision)
        {
            kept.Reset();
            return kept;
        }
        var machine = new StateMachine<TState>(copy) { copiedFrom = this, copiedRevision = revision };
        foreach (var (state, h) in table)
            machine.table[state] = new Handlers { enter = OnCopy(h.enter, copy), enterRoutine = OnCopy(h.enterRoutine, copy), exit = OnCopy(h.exit, copy) };
        return machine;
    }

    // A handler that is a method of the template's owner becomes the same method of the copy; any other is kept.
    T? OnCopy<T>(T? handler, Behaviour copy) where T : Delegate =>
        handler != null && ReferenceEquals(handler.Target, owner) ? (T)Delegate.CreateDelegate(typeof(T), copy, handler.Method) : handler;

    public bool Is(TState state) => HasState && EqualityComparer<TState>.Default.Equals(State, state);

    public void ChangeState(TState next)
    {
        if (InTransition)
        {
            queued = next;
            return;
        }
        if (Is(next)) return;

        if (HasState && table.TryGetValue(State, out var leaving)) leaving.exit?.Invoke();
        State = next;
        HasState = true;
        if (!table.TryGetValue(next, out var entering)) return;
        if (entering.enterRoutine != null)
        {
            InTransition = true;
            var routine = owner.StartRoutine(entering.enterRoutine());
            if (!routine.IsRunning)
            {
                EndTransition();
                return;
            }
            EnterRoutine = routine;
            routine.OnEnded(endTransition);
        }
        else
        {
            entering.enter?.Invoke();
        }
    }

    void EndTransition()
    {
        InTransition = false;
        EnterRoutine = null;
        if (queued is { } q)
        {
            queued = null;
            // A stopped object (disabled, or being destroyed) takes no further states.
            var obj = owner.SceneObject;
            if (!owner.IsDestroyed && !obj.IsTearingDown && obj.ActiveInHierarchy) ChangeState(q);
        }
    }

    Handlers Get(TState state)
    {
        if (!table.TryGetValue(state, out var h)) table[state] = h = new Handlers();
        return h;
    }
}
