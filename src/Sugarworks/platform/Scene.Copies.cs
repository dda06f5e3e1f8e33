using System.Numerics;

namespace Sugarworks.Platform;

// Copies of templates: made fresh by the copier, or a destroyed copy of a template that reuses
// its copies, parked at the end of the frame it was removed in and filled in again.
public sealed partial class Scene
{
    // Destroyed copies of templates that reuse their copies: collected as they are removed, then
    // parked by template once the frame's removals are through, for the next copy to take.
    readonly List<SceneObject> destroyedCopies = new();
    readonly Dictionary<SceneObject, Stack<SceneObject>> reusableCopies = new(ReferenceEqualityComparer.Instance);

    // ---- copies ----

    /// <summary>A copy at the scene root with the template's pose.</summary>
    public SceneObject Instantiate(SceneObject template) => InstantiateCore(template, null, null, null);

    /// <summary>A copy under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public SceneObject Instantiate(SceneObject template, Transform parent) => InstantiateCore(template, parent, null, null);

    /// <summary>A copy at a world position and rotation, then placed under <paramref name="parent"/> keeping that pose.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, position, rotation);

    public T Instantiate<T>(T templateBehaviour, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Behaviour =>
        (T)ObjectCopier.Counterpart(templateBehaviour, Instantiate(templateBehaviour.SceneObject, position, rotation, parent), templateBehaviour.SceneObject);

    /// <summary>Destroyed copies of <paramref name="template"/> waiting to be reused.</summary>
    public int ReusableCopyCount(SceneObject template) => reusableCopies.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Makes copies of <paramref name="template"/> (one that reuses its copies) ahead of need and
    /// parks them as a destroyed copy is parked, until <paramref name="spares"/> wait, making at
    /// most <paramref name="most"/> now; returns how many it made. A copy taken later is refilled
    /// and brought to life exactly as a new one would be, so the game plays the same; it only
    /// spares the frame that needs it the making. Copies already waiting count as spares.
    /// </summary>
    public int PrepareCopies(SceneObject template, int spares, int most = int.MaxValue)
    {
        if (!template.ReuseCopies || template.reuseKey != null) return 0;
        if (!reusableCopies.TryGetValue(template, out var stack)) reusableCopies[template] = stack = new Stack<SceneObject>();
        int made = 0;
        while (stack.Count < spares && made < most)
        {
            // Refilled once now, as a parked copy is when it is taken: what a first refill sets up
            // (the field copiers of its behaviours) is then done before play.
            var copy = ObjectCopier.Copy(template, template);
            ObjectCopier.Refill(template, copy);
            stack.Push(copy);
            made++;
        }
        ReserveForCopies(template, made);
        return made;
    }

    // Room made for copies made ahead of play, summed over every template: the lists they join
    // when they come into the scene then have it already.
    int copiesMadeAhead, roomForFrames, roomForLateFrames, roomForPhysicsSteps, roomForAgents;

    /// <summary>
    /// Makes room in the scene's lists for <paramref name="copies"/> copies of
    /// <paramref name="template"/> made ahead of play: a place among the roots, their behaviours'
    /// places among the handlers, their agents on the walkable surface, and places among the
    /// objects removed, now or later (a sound's object), and the copies parked, at the end of a
    /// frame that removed them all at once.
    /// </summary>
    internal void ReserveForCopies(SceneObject template, int copies)
    {
        if (copies <= 0) return;
        copiesMadeAhead += copies;
        CountRoom(template, copies);
        roots.EnsureCapacity(roots.Count + copiesMadeAhead);
        destroyedCopies.EnsureCapacity(copiesMadeAhead);
        destroyQueue.EnsureCapacity(copiesMadeAhead);
        delayedDestroys.EnsureCapacity(copiesMadeAhead);
        frameHandlers.EnsureCapacity(frameHandlers.Count + roomForFrames);
        lateHandlers.EnsureCapacity(lateHandlers.Count + roomForLateFrames);
        physicsHandlers.EnsureCapacity(physicsHandlers.Count + roomForPhysicsSteps);
        Physics.Navigation.Separation.Reserve(roomForAgents);
    }

    void CountRoom(SceneObject node, int copies)
    {
        foreach (var b in node.Behaviours)
        {
            var flags = HandlerTable.For(b.GetType());
            if ((flags & HandlerFlags.Frame) != 0) roomForFrames += copies;
            if ((flags & HandlerFlags.LateFrame) != 0) roomForLateFrames += copies;
            if ((flags & HandlerFlags.PhysicsStep) != 0) roomForPhysicsSteps += copies;
            if (b is NavAgent) roomForAgents += copies;
        }
        foreach (var child in node.Transform.Children) CountRoom(child.SceneObject, copies);
    }

    SceneObject InstantiateCore(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // A copy of a copy joins the pool of the first template: it has the same shape.
        var key = template.ReuseCopies ? template : template.reuseKey is { ReuseCopies: true } first ? first : null;
        var copy = (key != null ? TakeReusableCopy(key, template) : null) ?? ObjectCopier.Copy(template, key);
        if (position.HasValue)
        {
            copy.Transform.LocalPosition = position.Value;
            copy.Transform.LocalRotation = rotation ?? Quaternion.Identity;
            if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: true);
            else Adopt(copy);
        }
        else if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: false);
        else Adopt(copy);
        return copy;
    }

    SceneObject? TakeReusableCopy(SceneObject key, SceneObject template)
    {
        if (!reusableCopies.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            // One whose shape was changed (a child added or taken away) is left to the collector.
            if (!ObjectCopier.FitsShape(template, copy)) continue;
            ObjectCopier.Refill(template, copy);
            copy.reuseKey = key;
            return copy;
        }
        return null;
    }

    void CollectReusableCopies(SceneObject obj)
    {
        // Copies held by another copy (the items of a pile in flight) are taken out of it when parked,
        // which also gives the holder back its own shape.
        if (obj.reuseKey != null && obj.copyRoot == obj) destroyedCopies.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectReusableCopies(t.GetChild(i).SceneObject);
    }

    void ParkDestroyedCopies()
    {
        foreach (var copy in destroyedCopies)
        {
            // A destruction still due later must not catch the copy in its next life.
            if (IsDelayedDestroy(copy)) continue;
            copy.Transform.DetachForDestroy();
            var key = copy.reuseKey!;
            if (!reusableCopies.TryGetValue(key, out var stack)) reusableCopies[key] = stack = new Stack<SceneObject>();
            stack.Push(copy);
        }
        destroyedCopies.Clear();
    }

    bool IsDelayedDestroy(SceneObject obj)
    {
        foreach (var (o, _) in delayedDestroys)
            if (o == obj) return true;
        return false;
    }

    static void MarkTearingDown(SceneObject obj)
    {
        obj.IsTearingDown = true;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkTearingDown(t.GetChild(i).SceneObject);
    }

    void DisableTree(SceneObject obj)
    {
        foreach (var b in obj.Behaviours)
            if (b.created && !b.destroyed && b.Enabled) b.RunDisable();
        StopRoutinesOf(obj);
        foreach (var c in obj.Transform.Children)
            if (c.SceneObject.ActiveSelf) DisableTree(c.SceneObject);
    }

    void DestroyTree(SceneObject obj)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).SceneObject);
        StopRoutinesOf(obj);
        foreach (var b in obj.Behaviours)
        {
            if (b.destroyed) continue;
            if (b.created) b.RunDestroy();
            b.destroyed = true;
        }
        obj.IsDestroyed = true;
        behavioursDestroyed = true;
        Tweens.CancelAll(obj);
    }
}
