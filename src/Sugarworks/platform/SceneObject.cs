using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a <see cref="Transform"/> and the
/// behaviours attached to it. An object that belongs to no scene is a template: its behaviours
/// never run, and <see cref="Scene.Instantiate(SceneObject)"/> copies it into a scene.
/// </summary>
public sealed class SceneObject
{
    readonly List<Behaviour> behaviours = new();
    // The routines running on this object, linked through the routines themselves, so the first
    // routine an object starts in play makes no list.
    RoutineState? lastRoutine;
    /// <summary>Running tweens whose owner this is; lets cancelling skip objects with none.</summary>
    internal int tweenCount;
    /// <summary>On every object of a copy: the root of that copy (null for objects not made by copying).</summary>
    internal SceneObject? copyRoot;
    /// <summary>On the root of a copy that may be reused: the template whose destroyed copies it joins.</summary>
    internal SceneObject? reuseKey;
    bool activeSelf = true;

    /// <summary>Creates a template (an object outside every scene); children are added with SetParent.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Layer index 0..31; ray casts and volumes filter by <c>1 &lt;&lt; Layer</c>.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Marked for destruction at the end of this frame; still a child until then.</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>Its disable and destroy handlers are running: nothing new may start on it.</summary>
    internal bool IsTearingDown { get; set; }
    public ReadOnlyItems<Behaviour> Behaviours => new(behaviours);

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked for every behaviour every frame, and answered by a walk to the root: the answer
            // is kept until any active flag or any parent changes anywhere.
            int epoch = Volatile.Read(ref hierarchyEpoch);
            if (activeEpoch == epoch) return activeInHierarchy;
            bool active = true;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf)
                {
                    active = false;
                    break;
                }
            activeInHierarchy = active;
            activeEpoch = epoch;
            return active;
        }
    }

    // Counts changes of active flags and parents in the process (scenes of a balance run change
    // theirs on other threads; that only makes a kept answer be looked up again).
    static int hierarchyEpoch;
    int activeEpoch = -1;
    bool activeInHierarchy;

    /// <summary>An active flag or a parent changed: every kept answer of <see cref="ActiveInHierarchy"/> is looked up again.</summary>
    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyEpoch);

    /// <summary>
    /// On a template: a destroyed copy is kept and filled in again for the next copy of it (or of a
    /// copy of it), instead of a new hierarchy being built. Only for templates whose copies nobody
    /// holds on to once they are destroyed: a kept reference would see the copy come back to life.
    /// </summary>
    public bool ReuseCopies { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanged();
        bool after = ActiveInHierarchy;
        if (before != after && Scene is { IsBegun: true } scene) scene.OnActiveChanged(this, after);
    }

    /// <summary>Attaches a new behaviour; on a live object its creation and enable handlers run at once.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    public Behaviour AddBehaviour(Behaviour b)
    {
        Attach(b);
        return b;
    }

    void Attach(Behaviour b)
    {
        if (b.SceneObject != null) throw new InvalidOperationException("A behaviour belongs to one object.");
        b.SceneObject = this;
        behaviours.Add(b);
        // The kind's handlers are looked up as it is attached (a template's at the load), not at
        // its first creation in play.
        HandlerTable.For(b.GetType());
        if (Scene is { IsBegun: true } scene) scene.BringToLife(b);
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    public void GetBehaviours<T>(List<T> into) where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) into.Add(t);
    }

    /// <summary>First behaviour of type T on this object or its descendants, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in Transform.Children)
        {
            var found = c.SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetBehaviours(into);
        foreach (var c in Transform.Children) c.SceneObject.GetBehavioursInChildren(into, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetBehaviour<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Creates a child object of this one (a template child for a template, a live child for a live object).</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.LocalPosition = localPosition;
        child.Transform.SetParent(Transform, keepWorldPose: false);
        return child;
    }

    internal void AfterReparent(Scene? oldScene, Scene? newScene, bool wasActive)
    {
        if (oldScene != newScene)
        {
            if (oldScene != null) throw new InvalidOperationException($"'{Name}' cannot move between scenes.");
            newScene!.Adopt(this);
            return;
        }
        bool now = ActiveInHierarchy;
        if (newScene is { IsBegun: true } && wasActive != now) newScene.OnActiveChanged(this, now);
    }

    /// <summary>A destroyed copy made fresh for reuse: no scene, not destroyed, the template's name, tag, layer and active flag.</summary>
    internal void ResetForReuse(string name, string tag, int layer, bool active)
    {
        Name = name;
        Tag = tag;
        Layer = layer;
        activeSelf = active;
        HierarchyChanged();
        Scene = null;
        IsDestroyed = IsDestroyPending = IsTearingDown = false;
        while (lastRoutine != null) RemoveRoutine(lastRoutine);
        tweenCount = 0;
    }

    /// <summary>The routine started last of those still running on this object.</summary>
    internal RoutineState? LastRoutine => lastRoutine;

    internal void AddRoutine(RoutineState r)
    {
        if (r.listedOn != null) return;
        r.listedOn = this;
        r.previousOnObject = lastRoutine;
        r.nextOnObject = null;
        if (lastRoutine != null) lastRoutine.nextOnObject = r;
        lastRoutine = r;
    }

    internal void RemoveRoutine(RoutineState r)
    {
        if (r.listedOn != this) return;
        if (r.previousOnObject != null) r.previousOnObject.nextOnObject = r.nextOnObject;
        if (r.nextOnObject != null) r.nextOnObject.previousOnObject = r.previousOnObject;
        else lastRoutine = r.previousOnObject;
        r.previousOnObject = r.nextOnObject = null;
        r.listedOn = null;
    }

    public override string ToString() => Name;
}
