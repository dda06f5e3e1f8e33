/*
 * Takes an object with its subtree into the scene and drives its behaviours through create,
 * enable, start, disable and destroy. Adopt registers the subtree and, once the scene has begun,
 * creates its behaviours and then enables the live ones; before that, the same work waits for
 * Begin. Enabling only queues the start handler in pendingStarts, which Tick drains. Removals
 * queued by Destroy reach FinishDestroy at the end of Tick, while Unload calls it directly on the
 * roots.
 */
namespace Sugarworks.Platform;

// How objects join the scene and leave it: creation, enabling, starts, activation and the
// removal of destroyed objects, each running the handlers of the behaviours concerned.
public sealed partial class Scene
{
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
            // Set on the whole subtree before any handler runs, so a handler that adopts one of
            // these again finds it already joined.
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
        // Set before RunCreate, so a nested call for the same behaviour returns above and cannot
        // add it to the handler lists twice.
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
        // Tick clears startQueued even when it skips an inactive behaviour, so the next enable
        // queues it again; once started is set, nothing does.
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
            // A child switched off itself was already inactive, so its parent's change leaves that
            // subtree alone.
            if (child.ActiveSelf) OnActiveChanged(child, nowActive);
        }
    }

    void FinishDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Comes first so that StartRoutine refuses owners in this subtree while the disable and
        // destroy handlers run.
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
        // The index counts places after the removal: with three roots, index 5 clamps to 2, the
        // end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }
}
