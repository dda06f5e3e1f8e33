namespace Sugarworks.Platform;

/// <summary>
/// Base of everything attached to a scene object. The lifecycle, which <see cref="Scene"/> enforces:
/// <list type="number">
/// <item><c>OnCreate</c>: once, when the object joins a begun scene (for a scene being built, when
/// <see cref="Scene.Begin"/> runs: creation handlers of all objects run before any start handler).
/// It runs whether or not the object is active.</item>
/// <item><c>OnEnable</c>: right after creation if the object is active in the hierarchy and the behaviour
/// enabled, and again each time it becomes so (a pooled object handed out again).</item>
/// <item><c>OnStart</c>: once, at the start of the first frame in which the behaviour is active and
/// enabled, before its first <c>OnFrame</c> (also for an object first shown later).</item>
/// <item>Each frame: physics steps (<c>OnPhysicsStep</c>, trigger start / stay / stop), then <c>OnFrame</c>,
/// then waiting routines, then tweens, then <c>OnLateFrame</c>.</item>
/// <item><c>OnDisable</c>: when the object leaves the active hierarchy or the behaviour is disabled; the
/// object's routines stop when the object (not the behaviour) goes inactive.</item>
/// <item><c>OnDestroy</c>: at the end of the frame in which the object was destroyed; until then it still
/// counts as a child of its parent.</item>
/// </list>
/// Handlers of objects created or shown during a frame first run their start handler in the next frame.
/// </summary>
public abstract class Behaviour
{
    bool enabled = true;
    internal bool created, started, startQueued, destroyed;
    internal HandlerFlags handlers;
    /// <summary>On a reusable copy: the arrays and lists the copier made for it, by field, refilled when the copy is reused.</summary>
    internal object?[]? copiedCollections;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene Scene => SceneObject.Scene!;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Frame duration of the current frame, in seconds.</summary>
    public float DeltaTime => Scene.Clock.DeltaTime;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (created && !destroyed && SceneObject.ActiveInHierarchy && SceneObject.Scene is { IsBegun: true } scene)
                scene.OnBehaviourEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    /// <summary>Each fixed physics step (0.02 s of game time).</summary>
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerStart(SceneObject other) { }
    protected virtual void OnTriggerStay(SceneObject other) { }
    protected virtual void OnTriggerStop(SceneObject other) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }


    // The scene calls the handlers through these, so subclasses override them as plain protected members.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();
    internal void RunTriggerStart(SceneObject other) => OnTriggerStart(other);
    internal void RunTriggerStay(SceneObject other) => OnTriggerStay(other);
    internal void RunTriggerStop(SceneObject other) => OnTriggerStop(other);

    /// <summary>Starts a routine on this behaviour's object; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Scene.StartRoutine(SceneObject, steps);

    public static void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine running on this behaviour's object.</summary>
    public void StopAllRoutines() => Scene.StopRoutinesOf(SceneObject);

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();

    /// <summary>
    /// Deep copy made when a template is copied. The default copies every field; the scene then
    /// remaps references into the copied hierarchy.
    /// </summary>
    internal Behaviour CloneRaw()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.SceneObject = null!;
        copy.created = copy.started = copy.startQueued = copy.destroyed = false;
        copy.copiedCollections = null;
        return copy;
    }

    /// <summary>After its fields were copied from a template: this behaviour is a fresh copy on <paramref name="obj"/> again.</summary>
    internal void ResetAsCopyOn(SceneObject obj, object?[]? collections)
    {
        SceneObject = obj;
        created = started = startQueued = destroyed = false;
        copiedCollections = collections;
    }
}
