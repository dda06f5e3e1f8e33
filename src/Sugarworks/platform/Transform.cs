using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// Place of a scene object: parent, ordered children and the local pose; world values are
/// derived from the parent chain. Scale is applied first, then rotation, then translation.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>The children in order; do not keep the list, it changes as children come and go.</summary>
    public ReadOnlyItems<Transform> Children => new(children);

    /// <summary>Bumped on every change of this transform's local pose or parent; lets readers cache world values.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // World values are read far more often than poses change (every agent, volume and painter
    // asks each frame), so each is kept with what it was made from: this transform's version and
    // the parent it was made under, with that parent's own count of remakes. A value is remade
    // from exactly the operands it would be computed from anew, so it is the same to the bit.
    Matrix4x4 localMatrix, worldMatrix;
    Quaternion worldRotation;
    int localMatrixVersion = -1, worldMatrixVersion = -1, worldRotationVersion = -1;
    Transform? worldMatrixParent, worldRotationParent;
    int worldMatrixParentStamp, worldRotationParentStamp;
    // Bumped at every remake of the world matrix / rotation, for the children's checks.
    int worldMatrixStamp, worldRotationStamp;

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (localMatrixVersion != Version)
            {
                localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localMatrixVersion = Version;
            }
            return localMatrix;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var parent = Parent;
            if (parent == null)
            {
                if (worldMatrixVersion != Version || worldMatrixParent != null)
                {
                    worldMatrix = LocalMatrix;
                    worldMatrixVersion = Version;
                    worldMatrixParent = null;
                    worldMatrixStamp++;
                }
                return worldMatrix;
            }
            var parentMatrix = parent.LocalToWorld;
            if (worldMatrixVersion != Version || !ReferenceEquals(worldMatrixParent, parent) || worldMatrixParentStamp != parent.worldMatrixStamp)
            {
                worldMatrix = LocalMatrix * parentMatrix;
                worldMatrixVersion = Version;
                worldMatrixParent = parent;
                worldMatrixParentStamp = parent.worldMatrixStamp;
                worldMatrixStamp++;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            if (parent == null)
            {
                if (worldRotationVersion != Version || worldRotationParent != null)
                {
                    worldRotation = localRotation;
                    worldRotationVersion = Version;
                    worldRotationParent = null;
                    worldRotationStamp++;
                }
                return localRotation;
            }
            var parentRotation = parent.Rotation;
            if (worldRotationVersion != Version || !ReferenceEquals(worldRotationParent, parent) || worldRotationParentStamp != parent.worldRotationStamp)
            {
                worldRotation = Quaternion.Normalize(parentRotation * localRotation);
                worldRotationVersion = Version;
                worldRotationParent = parent;
                worldRotationParentStamp = parent.worldRotationStamp;
                worldRotationStamp++;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale as the product of the chain's local scales (exact without skew).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position along.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 offset, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(offset) : offset;

    /// <summary>Position of this transform among its parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            if (Parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, value); return; }
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Moves this transform under a new parent (or to the scene root with null). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were;
    /// otherwise the local values stay and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldScene = SceneObject.Scene;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);

        Parent = parent;
        SceneObject.HierarchyChanged();
        Version++;
        if (parent != null) parent.children.Add(this);

        var newScene = parent != null ? parent.SceneObject.Scene : oldScene;
        if (parent == null) newScene?.AddRoot(SceneObject);

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }

        SceneObject.AfterReparent(oldScene, newScene, wasActive);
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
        SceneObject.HierarchyChanged();
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> children at once, for a holder whose most children
    /// are known (a pile, the hands), so it does not grow while it fills in play. Copies of this
    /// transform get the same room.
    /// </summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }

    internal int ChildRoom => children.Capacity;

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        SceneObject.HierarchyChanged();
        children.Add(child);
    }

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        Version++;
    }
}
