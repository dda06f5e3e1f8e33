using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// One running game: the root objects, the clock, routines, tweens, physics, the random source,
/// the input snapshot and the services. Build the objects, call <see cref="Begin"/>, then
/// <see cref="Tick"/> once per frame. The frame, in order:
/// 1. the host has filled <see cref="Input"/>;
/// 2. fixed physics steps as game time accumulates (<c>OnPhysicsStep</c>, trigger start / stay / stop);
/// 3. start handlers of behaviours that became active since the last frame;
/// 4. frame handlers, in the order the behaviours were created;
/// 5. routines whose waits are over;
/// 6. tweens;
/// 7. late-frame handlers;
/// 8. objects destroyed during the frame are removed (until then they still count as children).
/// </summary>
public sealed partial class Scene
{
    /// <summary>Most physics steps one frame may catch up; the rest of a long stall is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    readonly List<SceneObject> roots = new();
    readonly List<Behaviour> frameHandlers = new();
    readonly List<Behaviour> lateHandlers = new();
    readonly List<Behaviour> physicsHandlers = new();
    readonly List<Behaviour> pendingStarts = new();
    readonly List<RoutineState> routines = new();
    // States of ended routines, for the next routine to start, so starting one allocates no handle.
    readonly Stack<RoutineState> freeRoutines = new();
    // Made with the scene: a lambda's delegate, or a static field's, would be made at the first removal, deep in play.
    readonly Predicate<Behaviour> isDestroyedBehaviour = static b => b.destroyed;
    int routineStatesMade;
    readonly List<SceneObject> destroyQueue = new();
    readonly List<(SceneObject obj, double at)> delayedDestroys = new();
    readonly Stack<List<SceneObject>> adoptLists = new();
    double physicsAccumulator;
    bool behavioursDestroyed;
    bool awaitedTweenEnded;

    public Scene(SceneServices services, int seed = 1, string name = "Main")
    {
        Services = services;
        Name = name;
        Random = new GameRandom(seed);
        Physics = new Physics(this);
        Tweens = new TweenRunner(this);
        Pool = new ObjectPool(this);
    }

    public string Name { get; }
    public SceneServices Services { get; }
    public SceneClock Clock { get; } = new();
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public Physics Physics { get; }
    /// <summary>The walkable surface and its agents (kept by <see cref="Physics"/>).</summary>
    public NavSurface Navigation => Physics.Navigation;
    public TweenRunner Tweens { get; }
    public ObjectPool Pool { get; }
    public bool IsBegun { get; private set; }
    public bool IsUnloaded { get; private set; }
    /// <summary>Set by <see cref="RequestReload"/>; the host then builds the scene anew after this frame.</summary>
    public bool ReloadRequested { get; private set; }
    public ReadOnlyItems<SceneObject> Roots => new(roots);
    public int RunningRoutineCount => routines.Count;

    public void RequestReload() => ReloadRequested = true;

    /// <summary>The behaviour the scene's game reaches without a reference; set by that behaviour at its creation.</summary>
    public ISceneController? Controller { get; set; }

    /// <summary>
    /// Makes this scene's controller the one code on this thread reaches. The scene does it
    /// before it runs any of its behaviours; a host calls it before it reaches into the game
    /// from outside a frame. It stays current until another scene runs on this thread.
    /// </summary>
    public void MakeCurrent() => Controller?.BecomeCurrent();

    // ---- building ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        else Adopt(obj);
        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>Runs the creation handlers of every object built so far, then the enable handlers of the active ones.</summary>
    public void Begin()
    {
        if (IsBegun) return;
        IsBegun = true;
        MakeCurrent();
        var all = new List<SceneObject>();
        foreach (var r in roots) Collect(r, all);
        foreach (var o in all) foreach (var b in o.Behaviours) Create(b);
        foreach (var o in all)
            if (o.ActiveInHierarchy && !o.IsDestroyed)
                foreach (var b in o.Behaviours) EnableIfLive(b);
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    // ---- destruction ----

    /// <summary>Marks an object for removal at the end of this frame (or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys every object now, running their disable and destroy handlers; the scene is done.</summary>
    public void Unload()
    {
        if (IsUnloaded) return;
        MakeCurrent();
        for (int i = roots.Count - 1; i >= 0; i--) roots[i].IsDestroyPending = true;
        while (roots.Count > 0) FinishDestroy(roots[^1]);
        routines.Clear();
        IsUnloaded = true;
    }

    // ---- lookups ----

    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var found = FindIn(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindBehaviour<T>() where T : class
    {
        foreach (var r in roots)
        {
            var found = r.GetBehaviourInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void FindBehaviours<T>(List<T> into) where T : class
    {
        foreach (var r in roots) r.GetBehavioursInChildren(into);
    }

    // ---- routines ----

    public Routine StartRoutine(SceneObject owner, IEnumerator<Wait> steps)
    {
        var r = freeRoutines.Count > 0 ? freeRoutines.Pop() : NewRoutineState();
        r.Begin(owner, steps);
        var handle = new Routine(r);
        if (owner.Scene != this || owner.IsDestroyed || owner.IsTearingDown || !owner.ActiveInHierarchy)
        {
            steps.Dispose();
            r.Stop();
            Park(r);
            return handle;
        }
        owner.AddRoutine(r);
        if (r.Advance(Clock)) routines.Add(r);
        else Park(r);
        return handle;
    }

    /// <summary>
    /// Makes routine states ahead of need until <paramref name="spares"/> wait, at most
    /// <paramref name="most"/> now, and room for as many running at once; how many it made.
    /// </summary>
    public int PrepareRoutines(int spares, int most = int.MaxValue)
    {
        int made = 0;
        while (freeRoutines.Count < spares && made < most)
        {
            freeRoutines.Push(NewRoutineState());
            made++;
        }
        routines.EnsureCapacity(spares);
        return made;
    }

    // The free stack has room for every state made, so parking them all grows nothing.
    RoutineState NewRoutineState()
    {
        freeRoutines.EnsureCapacity(++routineStatesMade);
        return new RoutineState();
    }

    void Park(RoutineState r)
    {
        r.Release();
        freeRoutines.Push(r);
    }

    /// <summary>Drops ended routines from the list, keeping the order of the rest, and parks them for reuse.</summary>
    void CompactRoutines()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[kept++] = r;
            else Park(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the scene's routine surface beside StartRoutine; the routines are kept on their object.")]
    public void StopRoutinesOf(SceneObject obj)
    {
        // The latest first; a routine an ending one starts on the object is stopped too.
        while (obj.LastRoutine is { } r)
        {
            r.Stop();
            obj.RemoveRoutine(r);
        }
    }

    // ---- the frame ----

    public void Tick(float deltaTime)
    {
        if (!IsBegun) Begin();
        if (IsUnloaded) return;
        MakeCurrent();
        Clock.Frame++;
        float dt = MathF.Max(0f, deltaTime * Clock.TimeScale);
        Clock.DeltaTime = dt;
        Clock.Time += dt;

        // 2. fixed physics steps
        physicsAccumulator += dt;
        int steps = 0;
        float fixedDt = Clock.FixedDeltaTime;
        while (physicsAccumulator + 1e-9 >= fixedDt && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= fixedDt;
            steps++;
            for (int i = 0; i < physicsHandlers.Count; i++)
            {
                var b = physicsHandlers[i];
                if (b.started && b.IsActiveAndEnabled) b.RunPhysicsStep();
            }
            Physics.Step(fixedDt);
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > fixedDt) physicsAccumulator = 0;

        // 3. start handlers
        if (pendingStarts.Count > 0)
        {
            int count = pendingStarts.Count;
            for (int i = 0; i < count; i++)
            {
                var b = pendingStarts[i];
                b.startQueued = false;
                if (b.started || !b.IsActiveAndEnabled) continue;
                b.started = true;
                b.RunStart();
            }
            pendingStarts.RemoveRange(0, count);
        }

        // 4. frame handlers
        for (int i = 0; i < frameHandlers.Count; i++)
        {
            var b = frameHandlers[i];
            if (b.started && b.IsActiveAndEnabled) b.RunFrame();
        }

        // 5. routines
        int routineCount = routines.Count;
        bool anyEnded = false;
        for (int i = 0; i < routineCount; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) { anyEnded = true; continue; }
            if (!r.IsDue(Clock)) continue;
            if (!r.Advance(Clock)) anyEnded = true;
        }
        if (anyEnded || routines.Count > 64 && routines.Count > routineCount) CompactRoutines();

        // 6. tweens, then the routines that waited for one of them to end
        Tweens.Update(dt);
        if (awaitedTweenEnded) ResumeTweenWaits();

        // 7. late-frame handlers
        for (int i = 0; i < lateHandlers.Count; i++)
        {
            var b = lateHandlers[i];
            if (b.started && b.IsActiveAndEnabled) b.RunLateFrame();
        }

        // 8. removals
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = delayedDestroys[i];
                if (Clock.Time + 1e-7 < at) continue;
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        for (int i = 0; i < destroyQueue.Count; i++) FinishDestroy(destroyQueue[i]);
        destroyQueue.Clear();
        if (behavioursDestroyed)
        {
            behavioursDestroyed = false;
            frameHandlers.RemoveAll(isDestroyedBehaviour);
            lateHandlers.RemoveAll(isDestroyedBehaviour);
            physicsHandlers.RemoveAll(isDestroyedBehaviour);
            Physics.Prune();
        }
        if (destroyedCopies.Count > 0) ParkDestroyedCopies();
    }

    internal void NoteAwaitedTweenEnded() => awaitedTweenEnded = true;

    void ResumeTweenWaits()
    {
        awaitedTweenEnded = false;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.WaitsForTween && r.IsDue(Clock)) r.Advance(Clock);
        }
    }

    // ---- lifecycle plumbing ----

    internal void Adopt(SceneObject obj)
    {
        bool joining = obj.Scene != this;
        if (obj.Transform.Parent == null && !roots.Contains(obj)) roots.Add(obj);
        if (!joining) return;
        // A creation handler may adopt further objects, so each adoption takes its own list from a stack.
        var all = adoptLists.Count > 0 ? adoptLists.Pop() : new List<SceneObject>();
        try
        {
            Collect(obj, all);
            foreach (var o in all) o.Scene = this;
            if (!IsBegun) return;
            MakeCurrent();
            foreach (var o in all) foreach (var b in o.Behaviours) Create(b);
            foreach (var o in all)
                if (o.ActiveInHierarchy && !o.IsDestroyed)
                    foreach (var b in o.Behaviours) EnableIfLive(b);
        }
        finally
        {
            all.Clear();
            adoptLists.Push(all);
        }
    }

    internal void BringToLife(Behaviour b)
    {
        MakeCurrent();
        Create(b);
        if (b.SceneObject.ActiveInHierarchy) EnableIfLive(b);
    }

    void Create(Behaviour b)
    {
        if (b.created) return;
        b.created = true;
        b.handlers = HandlerTable.For(b.GetType());
        if ((b.handlers & HandlerFlags.Frame) != 0) frameHandlers.Add(b);
        if ((b.handlers & HandlerFlags.LateFrame) != 0) lateHandlers.Add(b);
        if ((b.handlers & HandlerFlags.PhysicsStep) != 0) physicsHandlers.Add(b);
        b.RunCreate();
    }

    void EnableIfLive(Behaviour b)
    {
        if (!b.created || b.destroyed || !b.Enabled || !b.SceneObject.ActiveInHierarchy) return;
        b.RunEnable();
        QueueStart(b);
    }

    void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        pendingStarts.Add(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        MakeCurrent();
        if (enabled)
        {
            b.RunEnable();
            QueueStart(b);
        }
        else b.RunDisable();
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (obj.IsDestroyed) return;
        MakeCurrent();
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.created || b.destroyed || !b.Enabled) continue;
            if (nowActive)
            {
                b.RunEnable();
                QueueStart(b);
            }
            else b.RunDisable();
        }
        if (!nowActive) StopRoutinesOf(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) OnActiveChanged(child, nowActive);
        }
    }

    void FinishDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkTearingDown(obj);
        if (obj.ActiveInHierarchy) DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else roots.Remove(obj);
        if (!IsUnloaded) CollectReusableCopies(obj);
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }
}
