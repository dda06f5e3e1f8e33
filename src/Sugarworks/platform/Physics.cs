using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// Trigger volumes, ray casts and the walkable surface of one scene. Each fixed step tests every
/// moving trigger volume against the volumes near it, found through a uniform grid over the ground:
/// still volumes sit in the grid and move in it only when their transform chain changes, moving ones
/// are placed anew each step. Touching pairs hear start (once), stay (every step, the first in the
/// step of the start) and stop (when they part), on every active behaviour of both objects. A pair
/// whose volume is switched off, whose object is deactivated or destroyed, or whose volume stops
/// being a trigger is dropped without a stop.
/// </summary>
public sealed class Physics
{
    /// <summary>Layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Edge of a broad-phase grid cell in world units: about a building's footprint.</summary>
    const float GridCellSize = 4f;

    readonly Scene scene;
    readonly List<TriggerVolume> statics = new();
    readonly List<TriggerVolume> movers = new();
    readonly List<TriggerVolume> oversizedStatics = new();
    readonly List<TriggerVolume> oversizedMovers = new();
    readonly VolumeGrid staticGrid = new(GridCellSize);
    readonly MoverHash moverGrid = new(GridCellSize);
    // Sized for a busy scene up front, so they rarely grow during play.
    readonly List<TriggerVolume> candidates = new(64);
    readonly Dictionary<long, int> pairIndex = new(256);
    TriggerPair[] pairs = new TriggerPair[256];
    int pairCount;
    int nextRegistrationId = 1;
    int queryStamp;
    int stepCount;

    enum Touch { Start, Stay, Stop }

    internal Physics(Scene scene)
    {
        this.scene = scene;
        Navigation = new NavSurface(scene);
    }

    internal Scene Scene => scene;

    /// <summary>The walkable surface of the scene and its agents.</summary>
    public NavSurface Navigation { get; }

    /// <summary>Volumes, trigger and solid, that take part now (enabled, active, started).</summary>
    public int VolumeCount => statics.Count + movers.Count;

    /// <summary>Pairs of trigger volumes touching as of the last step.</summary>
    public int TouchingPairCount => pairCount;

    // ---- registration ----

    internal void Register(TriggerVolume v)
    {
        if (v.registrationId != 0) return;
        v.registrationId = nextRegistrationId++;
        if (nextRegistrationId == int.MaxValue) nextRegistrationId = 1;
        v.chainLength = 0;
        AddToLists(v);
    }

    internal void Unregister(TriggerVolume v)
    {
        if (v.registrationId == 0) return;
        v.registrationId = 0;
        RemoveFromLists(v);
    }

    internal void ChangeMobility(TriggerVolume v)
    {
        if (!v.inLists || v.listedAsMover == v.IsMoving) return;
        RemoveFromLists(v);
        AddToLists(v);
    }

    void AddToLists(TriggerVolume v)
    {
        var list = v.IsMoving ? movers : statics;
        v.listedAsMover = v.IsMoving;
        v.listIndex = list.Count;
        list.Add(v);
        v.inLists = true;
        if (!v.listedAsMover) PlaceStatic(v);
    }

    void RemoveFromLists(TriggerVolume v)
    {
        if (!v.inLists) return;
        var list = v.listedAsMover ? movers : statics;
        int i = v.listIndex;
        var last = list[^1];
        list[i] = last;
        last.listIndex = i;
        list.RemoveAt(list.Count - 1);
        if (v.placed) Unplace(v);
        v.inLists = false;
        v.listIndex = -1;
    }

    void PlaceStatic(TriggerVolume v)
    {
        if (v.placed) Unplace(v);
        v.RefreshGeometry();
        v.oversized = !staticGrid.Insert(v, v.geometry.Bounds);
        if (v.oversized) oversizedStatics.Add(v);
        v.placed = true;
    }

    void Unplace(TriggerVolume v)
    {
        if (v.oversized) oversizedStatics.Remove(v);
        else staticGrid.Remove(v);
        v.placed = false;
    }

    /// <summary>Moves still volumes whose transform chain changed since they were placed.</summary>
    void RefreshStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var v = statics[i];
            if (v.PoseChanged()) PlaceStatic(v);
        }
    }

    static bool Live(TriggerVolume v) => v.registrationId != 0 && !v.SceneObject.IsDestroyPending;

    // ---- the step ----

    /// <summary>One fixed step: reports trigger start / stay / stop to both objects of each pair.</summary>
    internal void Step(float fixedDeltaTime)
    {
        stepCount++;
        RefreshStatics();
        PlaceMovers();
        FindTouches();
        ReportTouches();
        CompactPairs();
    }

    void PlaceMovers()
    {
        moverGrid.Clear();
        oversizedMovers.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m.PoseChanged()) m.RefreshGeometry();
            if (!m.IsTrigger || !Live(m)) continue;
            if (!moverGrid.Insert(m, m.geometry.Bounds)) oversizedMovers.Add(m);
        }
    }

    void FindTouches()
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (!m.IsTrigger || !Live(m)) continue;
            int stamp = ++queryStamp;
            candidates.Clear();
            ref readonly var bounds = ref m.geometry.Bounds;
            staticGrid.Query(bounds, candidates, stamp);
            moverGrid.Query(bounds, candidates, stamp);
            AddUnstamped(oversizedStatics, stamp);
            AddUnstamped(oversizedMovers, stamp);
            for (int c = 0; c < candidates.Count; c++)
            {
                var other = candidates[c];
                if (other == m || !other.IsTrigger || !Live(other)) continue;
                // Each moving pair is handled once, from the side registered first.
                if (other.listedAsMover && other.registrationId < m.registrationId) continue;
                if (SameBody(m, other) || !VolumeGeometry.Overlap(m.geometry, other.geometry)) continue;
                MarkTouching(m, other);
            }
        }
        candidates.Clear();
    }

    void AddUnstamped(List<TriggerVolume> list, int stamp)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.queryStamp == stamp) continue;
            v.queryStamp = stamp;
            candidates.Add(v);
        }
    }

    static bool SameBody(TriggerVolume a, TriggerVolume b) =>
        a.SceneObject == b.SceneObject || a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    void MarkTouching(TriggerVolume a, TriggerVolume b)
    {
        long key = TriggerPair.Key(a.registrationId, b.registrationId);
        if (pairIndex.TryGetValue(key, out int index))
        {
            pairs[index].LastTouchStep = stepCount;
            return;
        }
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount] = new TriggerPair
        {
            A = a, B = b, IdA = a.registrationId, IdB = b.registrationId, LastTouchStep = stepCount,
        };
        pairIndex.Add(key, pairCount);
        pairCount++;
    }

    void ReportTouches()
    {
        // Handlers may switch volumes on and off or destroy objects; pairs are only marked here,
        // never added or moved, and each report checks again that its pair still counts.
        int count = pairCount;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pairs[i];
            if (!p.StillCounts) { p.Dead = true; continue; }
            if (p.LastTouchStep != stepCount)
            {
                p.Dead = true;
                Report(i, Touch.Stop);
                continue;
            }
            if (!p.Started)
            {
                p.Started = true;
                if (!Report(i, Touch.Start)) { pairs[i].Dead = true; continue; }
            }
            if (!Report(i, Touch.Stay)) pairs[i].Dead = true;
        }
    }

    /// <summary>Tells both objects; false when the pair stopped counting on the way.</summary>
    bool Report(int pairIndexInArray, Touch touch)
    {
        var a = pairs[pairIndexInArray].A.SceneObject;
        var b = pairs[pairIndexInArray].B.SceneObject;
        if (!ReportTo(a, b, touch, pairIndexInArray)) return false;
        return ReportTo(b, a, touch, pairIndexInArray);
    }

    bool ReportTo(SceneObject target, SceneObject other, Touch touch, int pair)
    {
        var list = target.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.handlers & HandlerFlags.Triggers) == 0 || !b.started || !b.IsActiveAndEnabled) continue;
            switch (touch)
            {
                case Touch.Start: b.RunTriggerStart(other); break;
                case Touch.Stay: b.RunTriggerStay(other); break;
                default: b.RunTriggerStop(other); break;
            }
            if (touch != Touch.Stop && !pairs[pair].StillCounts) return false;
        }
        return true;
    }

    void CompactPairs()
    {
        int w = 0;
        for (int r = 0; r < pairCount; r++)
        {
            ref var p = ref pairs[r];
            long key = TriggerPair.Key(p.IdA, p.IdB);
            if (p.Dead || !p.StillCounts)
            {
                pairIndex.Remove(key);
                continue;
            }
            if (w != r)
            {
                pairs[w] = p;
                pairIndex[key] = w;
            }
            w++;
        }
        Array.Clear(pairs, w, pairCount - w);
        pairCount = w;
    }

    /// <summary>Drops pairs of destroyed volumes; the scene calls it after removals.</summary>
    internal void Prune()
    {
        if (pairCount > 0) CompactPairs();
    }

    // ---- ray casts ----

    /// <summary>
    /// The nearest volume a ray enters within <paramref name="maxDistance"/>, among volumes whose
    /// object's layer is in <paramref name="layerMask"/> (bit <c>1 &lt;&lt; Layer</c>). Solid volumes
    /// always count, trigger volumes when <paramref name="includeTriggers"/>. A ray that starts inside
    /// a volume does not hit that volume. The intersection is exact for boxes and spheres.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(maxDistance >= 0f) || !(length > 1e-12f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / length;
        RefreshStatics();

        var query = new RayQuery(origin, dir, maxDistance, layerMask, includeTriggers, ++queryStamp);
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (!query.Accepts(m)) continue;
            if (m.PoseChanged()) m.RefreshGeometry();
            query.Test(m);
        }
        for (int i = 0; i < oversizedStatics.Count; i++)
            if (query.Accepts(oversizedStatics[i])) query.Test(oversizedStatics[i]);
        WalkGrid(ref query);

        if (query.Nearest == null) return false;
        hit = new RaycastHit(origin + dir * query.Distance, query.Distance, query.Nearest);
        return true;
    }

    /// <summary>Visits the grid cells under the ray in order, stopping once a cell starts beyond the nearest hit.</summary>
    void WalkGrid(ref RayQuery q)
    {
        var grid = staticGrid;
        if (grid.IsEmpty) return;
        float s = grid.CellSize;
        float t0 = 0f, t1 = q.Distance;
        if (!ClipToRange(q.Origin.X, q.Direction.X, grid.MinX * s, (grid.MaxX + 1) * s, ref t0, ref t1)) return;
        if (!ClipToRange(q.Origin.Z, q.Direction.Z, grid.MinZ * s, (grid.MaxZ + 1) * s, ref t0, ref t1)) return;
        var start = q.Origin + q.Direction * t0;
        int ix = Math.Clamp(grid.CellOf(start.X), grid.MinX, grid.MaxX);
        int iz = Math.Clamp(grid.CellOf(start.Z), grid.MinZ, grid.MaxZ);
        int stepX = Math.Sign(q.Direction.X), stepZ = Math.Sign(q.Direction.Z);
        float tMaxX = stepX != 0 ? ((ix + (stepX > 0 ? 1 : 0)) * s - q.Origin.X) / q.Direction.X : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? ((iz + (stepZ > 0 ? 1 : 0)) * s - q.Origin.Z) / q.Direction.Z : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? s / MathF.Abs(q.Direction.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? s / MathF.Abs(q.Direction.Z) : float.PositiveInfinity;
        while (true)
        {
            var cell = grid.Cell(ix, iz);
            if (cell != null)
                for (int i = 0; i < cell.Count; i++)
                    if (q.Accepts(cell[i])) q.Test(cell[i]);
            float tNext = MathF.Min(tMaxX, tMaxZ);
            if (tNext > MathF.Min(q.Distance, t1)) return;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (ix < grid.MinX || ix > grid.MaxX || iz < grid.MinZ || iz > grid.MaxZ) return;
        }
    }

    static bool ClipToRange(float origin, float dir, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-12f) return origin >= min && origin <= max;
        float a = (min - origin) / dir, b = (max - origin) / dir;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>The running state of one ray cast: the filter and the nearest hit so far.</summary>
    struct RayQuery
    {
        public readonly Vector3 Origin, Direction;
        readonly int layerMask, stamp;
        readonly bool includeTriggers;
        public float Distance;
        public TriggerVolume? Nearest;

        public RayQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, int stamp)
        {
            Origin = origin;
            Direction = direction;
            Distance = maxDistance;
            this.layerMask = layerMask;
            this.includeTriggers = includeTriggers;
            this.stamp = stamp;
            Nearest = null;
        }

        /// <summary>Whether the volume is one the ray may hit and has not been tested yet.</summary>
        public readonly bool Accepts(TriggerVolume v)
        {
            if (v.queryStamp == stamp) return false;
            v.queryStamp = stamp;
            return Live(v) && (includeTriggers || !v.IsTrigger) && (layerMask & (1 << v.SceneObject.Layer)) != 0;
        }

        public void Test(TriggerVolume v)
        {
            if (v.geometry.Raycast(Origin, Direction, Distance, out float d) && (Nearest == null || d < Distance))
            {
                Distance = d;
                Nearest = v;
            }
        }
    }
}
