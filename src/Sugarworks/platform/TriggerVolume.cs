using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// A box or a sphere in its object's local space. A trigger reports start / stay / stop to the
/// behaviours of both objects when it touches another trigger; a solid one (not a trigger) only
/// stands in the way of ray casts and blocks nothing. Only moving volumes (the characters') are
/// tested against the others, so scenery, piles and purchase points stay still and cost nothing.
/// A box follows its object's world rotation and scale as an oriented box (skew from a
/// non-uniformly scaled, rotated parent is squared away); a sphere scales by the largest axis.
/// Volumes of one object, or of an object and its ancestors, never touch each other.
/// </summary>
public sealed class TriggerVolume : Behaviour
{
    VolumeShape shape = VolumeShape.Box;
    Vector3 center;
    Vector3 size = Vector3.One;
    float radius = 0.5f;
    bool isTrigger = true;
    bool isMoving;

    // Bookkeeping of the scene's physics; a fresh registration id each time it takes part, 0 while it does not.
    internal int registrationId;
    internal bool inLists;
    internal bool listedAsMover;
    internal int listIndex;
    internal bool placed;
    internal bool oversized;
    internal int queryStamp;
    internal int cellMinX, cellMinZ, cellMaxX, cellMaxZ;
    internal VolumeGeometry geometry;
    // The transforms from this object up to the root and their versions when the geometry was computed.
    internal Transform[]? chain;
    internal int[]? chainVersions;
    internal int chainLength;

    public VolumeShape Shape
    {
        get => shape;
        set { shape = value; Invalidate(); }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Invalidate(); }
    }

    /// <summary>Edge lengths of the box in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); Invalidate(); }
    }

    /// <summary>Radius of the sphere in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set { radius = MathF.Abs(value); Invalidate(); }
    }

    /// <summary>True: reports touching. False: a solid volume seen only by ray casts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>Set on volumes that move every frame; only these are tested against the others.</summary>
    public bool IsMoving
    {
        get => isMoving;
        set
        {
            if (isMoving == value) return;
            isMoving = value;
            if (inLists) SceneObject.Scene?.Physics.ChangeMobility(this);
        }
    }

    /// <summary>Makes this a box; returns the volume for chaining.</summary>
    public TriggerVolume SetBox(Vector3 center, Vector3 size)
    {
        shape = VolumeShape.Box;
        this.center = center;
        this.size = Vector3.Abs(size);
        Invalidate();
        return this;
    }

    /// <summary>Makes this a sphere; returns the volume for chaining.</summary>
    public TriggerVolume SetSphere(Vector3 center, float radius)
    {
        shape = VolumeShape.Sphere;
        this.center = center;
        this.radius = MathF.Abs(radius);
        Invalidate();
        return this;
    }

    /// <summary>The axis-aligned world box around the volume as it stands now.</summary>
    public Bounds WorldBounds => VolumeGeometry.Compute(this).Bounds;

    /// <summary>Whether a world point lies inside (or on) the volume as it stands now.</summary>
    public bool ContainsPoint(Vector3 worldPoint) => VolumeGeometry.Compute(this).Contains(worldPoint);

    /// <summary>True while the scene's physics counts this volume (enabled, active, started, not destroyed).</summary>
    public bool IsRegistered => registrationId != 0;

    // A volume takes part from its start on, so every behaviour of its object has started
    // before it hears of a touch.
    protected override void OnCreate()
    {
        registrationId = 0;
        inLists = false;
        listedAsMover = false;
        listIndex = -1;
        placed = false;
        oversized = false;
        chain = null;
        chainVersions = null;
        chainLength = 0;
    }

    protected override void OnStart() => Scene.Physics.Register(this);

    protected override void OnEnable()
    {
        if (started) Scene.Physics.Register(this);
    }

    protected override void OnDisable() => Scene.Physics.Unregister(this);

    void Invalidate() => chainLength = 0;

    /// <summary>Whether the object or an ancestor moved since the geometry was last computed.</summary>
    internal bool PoseChanged()
    {
        if (chainLength == 0 || chain == null || chainVersions == null) return true;
        int i = 0;
        for (var t = Transform; t != null; t = t.Parent, i++)
            if (i >= chainLength || !ReferenceEquals(chain[i], t) || chainVersions[i] != t.Version) return true;
        return i != chainLength;
    }

    /// <summary>Recomputes the world geometry and remembers the pose it came from.</summary>
    internal void RefreshGeometry()
    {
        geometry = VolumeGeometry.Compute(this);
        int depth = 0;
        for (var t = Transform; t != null; t = t.Parent) depth++;
        if (chain == null || chain.Length < depth)
        {
            chain = new Transform[Math.Max(depth, 4)];
            chainVersions = new int[chain.Length];
        }
        int i = 0;
        for (var t = Transform; t != null; t = t.Parent, i++)
        {
            chain[i] = t;
            chainVersions![i] = t.Version;
        }
        chainLength = depth;
    }
}
