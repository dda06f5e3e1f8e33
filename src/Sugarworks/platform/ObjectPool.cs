using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sugarworks.Platform;

/// <summary>
/// Copies of templates kept for reuse, so effects that come and go often do not build a new
/// hierarchy each time. A spawned copy comes out placed, active and with its enable handlers run;
/// a despawned one is switched off, stripped of its tweens and parked under the pool's own root
/// object until the same template is asked for again.
/// </summary>
public sealed class ObjectPool
{
    const string RootName = "Object Pool";
    const int FirstPruneAt = 256;

    readonly Scene scene;
    // Every copy the pool made and still tracks: its template, whether it is parked, and a
    // generation that a fresh hand-out bumps so an older delayed return cannot catch it.
    readonly Dictionary<SceneObject, PoolRecord> records = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, Stack<SceneObject>> free = new(ReferenceEqualityComparer.Instance);
    readonly List<(SceneObject obj, int generation, double at)> pendingReturns = new();
    // Copies made ahead of need, never in the scene yet (see Prepare).
    readonly Dictionary<SceneObject, Stack<SceneObject>> unborn = new(ReferenceEqualityComparer.Instance);
    SceneObject? root;
    int pruneAt = FirstPruneAt;

    internal ObjectPool(Scene scene) => this.scene = scene;

    /// <summary>Copies waiting for reuse, for all templates.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var stack in free.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Copies of <paramref name="template"/> waiting for reuse.</summary>
    public int FreeCountOf(SceneObject template) => free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>A copy at a world position and rotation, then placed under <paramref name="parent"/> keeping that pose.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = TakeFree(template);
        if (obj == null) return FreshCopy(template, parent, position, rotation);

        // The same steps as a fresh copy, so a reused one sits exactly where a new one would.
        var t = obj.Transform;
        t.SetParent(null, keepWorldPose: false);
        t.CopyLocalPose(template.Transform);
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        if (parent != null) t.SetParent(parent, keepWorldPose: true);
        return HandOut(obj);
    }

    /// <summary>A copy under <paramref name="parent"/> with the template's local pose.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent)
    {
        var obj = TakeFree(template);
        if (obj == null) return FreshCopy(template, parent, null, null);

        var t = obj.Transform;
        t.SetParent(parent, keepWorldPose: false);
        t.CopyLocalPose(template.Transform);
        return HandOut(obj);
    }

    /// <summary>
    /// Switches a copy off and keeps it for reuse, now or after <paramref name="delay"/> seconds of
    /// game time. An object the pool did not hand out is destroyed instead.
    /// </summary>
    public void Despawn(SceneObject obj, float delay = 0f)
    {
        ref var record = ref CollectionsMarshal.GetValueRefOrNullRef(records, obj);
        if (Unsafe.IsNullRef(ref record))
        {
            scene.Destroy(obj, delay);
            return;
        }
        if (record.parked) return;
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            records.Remove(obj);
            return;
        }
        if (delay > 0f)
        {
            _ = Root; // its clock carries out the return
            pendingReturns.Add((obj, record.generation, scene.Clock.Time + delay));
            return;
        }
        Park(obj, ref record);
    }

    /// <summary>Carries out the delayed returns whose time has come; run each frame by the pool's root.</summary>
    internal void ReturnDue()
    {
        if (pendingReturns.Count == 0) return;
        double now = scene.Clock.Time + 1e-7;
        for (int i = pendingReturns.Count - 1; i >= 0; i--)
        {
            var (obj, generation, at) = pendingReturns[i];
            if (now < at) continue;
            // Order does not matter among due returns, so the last entry fills the gap.
            pendingReturns[i] = pendingReturns[^1];
            pendingReturns.RemoveAt(pendingReturns.Count - 1);

            ref var record = ref CollectionsMarshal.GetValueRefOrNullRef(records, obj);
            if (Unsafe.IsNullRef(ref record) || record.parked || record.generation != generation) continue;
            if (obj.IsDestroyed || obj.IsDestroyPending) { records.Remove(obj); continue; }
            Park(obj, ref record);
        }
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead of need, kept outside the scene, until
    /// <paramref name="spares"/> wait, making at most <paramref name="most"/> now; returns how many
    /// it made. When the pool has no parked copy to hand out, it takes one of these instead of
    /// making one, refilled from the template as it is then: it joins the scene at that moment,
    /// exactly as a new copy would, so the game plays the same.
    /// </summary>
    public int Prepare(SceneObject template, int spares, int most = int.MaxValue)
    {
        if (!unborn.TryGetValue(template, out var stack)) unborn[template] = stack = new Stack<SceneObject>();
        int made = 0;
        while (stack.Count < spares && made < most)
        {
            // Refilled once now, so the copy owns its collections and the refill at its hand-out
            // fills them in place.
            var copy = ObjectCopier.Copy(template);
            ObjectCopier.Refill(template, copy);
            stack.Push(copy);
            made++;
        }
        ReserveFor(template, spares);
        scene.ReserveForCopies(template, made);
        return made;
    }

    // What the copies made ahead will need in play, made now: the root they are parked under and
    // whose clock returns them, room among the parked copies of their template, and room for
    // their records and delayed returns.
    void ReserveFor(SceneObject template, int spares)
    {
        if (!free.TryGetValue(template, out var parked)) free[template] = parked = new Stack<SceneObject>(spares);
        parked.EnsureCapacity(spares);
        int unbornTotal = 0;
        foreach (var waiting in unborn.Values) unbornTotal += waiting.Count;
        int copies = records.Count + unbornTotal;
        records.EnsureCapacity(copies);
        pendingReturns.EnsureCapacity(copies);
        Root.Transform.ReserveChildren(copies);
    }

    /// <summary>Copies made ahead of need and not yet handed out.</summary>
    public int PreparedCountOf(SceneObject template) => unborn.TryGetValue(template, out var stack) ? stack.Count : 0;

    SceneObject NewCopy(SceneObject template)
    {
        if (unborn.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (!ObjectCopier.FitsShape(template, copy)) continue;
                ObjectCopier.Refill(template, copy);
                return copy;
            }
        return ObjectCopier.Copy(template);
    }

    SceneObject? TakeFree(SceneObject template)
    {
        if (!free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            // A parked copy can be destroyed with the pool's root (or by a stray Destroy call).
            if (!obj.IsDestroyed && !obj.IsDestroyPending) return obj;
            records.Remove(obj);
        }
        return null;
    }

    // Placed the way the scene places a copy, but known to the pool before it joins the scene,
    // so a return that its enable handlers schedule finds it.
    SceneObject FreshCopy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (records.Count >= pruneAt) PruneDestroyed();
        var copy = NewCopy(template);
        if (!copy.ActiveSelf) copy.SetActive(true);
        records[copy] = new PoolRecord(template, generation: 1);
        var t = copy.Transform;
        if (position.HasValue)
        {
            t.LocalPosition = position.Value;
            t.LocalRotation = rotation ?? Quaternion.Identity;
        }
        if (parent != null) t.SetParent(parent, keepWorldPose: position.HasValue);
        else scene.Adopt(copy);
        return copy;
    }

    SceneObject HandOut(SceneObject obj)
    {
        ref var record = ref CollectionsMarshal.GetValueRefOrNullRef(records, obj);
        record.parked = false;
        // Bumped before the enable handlers run: a return they schedule belongs to this hand-out.
        record.generation++;
        obj.SetActive(true);
        return obj;
    }

    void Park(SceneObject obj, ref PoolRecord record)
    {
        record.parked = true;
        var template = record.template;
        CancelTweens(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(Root.Transform, keepWorldPose: false);
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
    }

    void CancelTweens(SceneObject obj)
    {
        scene.Tweens.CancelAll(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CancelTweens(t.GetChild(i).SceneObject);
    }

    SceneObject Root
    {
        get
        {
            if (root == null || root.IsDestroyed || root.IsDestroyPending)
            {
                root = scene.CreateObject(RootName);
                root.AddBehaviour(new ObjectPoolClock(this));
            }
            return root;
        }
    }

    // Copies destroyed by other means than the pool would otherwise stay tracked for ever.
    void PruneDestroyed()
    {
        var gone = new List<SceneObject>();
        foreach (var pair in records)
            if (pair.Key.IsDestroyed) gone.Add(pair.Key);
        foreach (var obj in gone) records.Remove(obj);
        pruneAt = Math.Max(FirstPruneAt, records.Count * 2);
    }
}
