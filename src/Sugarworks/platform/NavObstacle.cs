using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// A box in its object's local space that the walkable surface keeps agents away from while the
/// object is active (a building stops blocking while it is hidden). The box is read when it is
/// enabled; call <see cref="Refresh"/> after moving the object.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    Vector3 center;
    Vector3 size = Vector3.One;
    int handle;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Refresh(); }
    }

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); Refresh(); }
    }

    /// <summary>Sets the box; returns the obstacle for chaining.</summary>
    public NavObstacle SetBox(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = Vector3.Abs(size);
        Refresh();
        return this;
    }

    /// <summary>Takes the object's current pose into the surface.</summary>
    public void Refresh()
    {
        if (handle == 0) return;
        Scene.Physics.Navigation.RemoveObstacle(handle);
        handle = Add();
    }

    protected override void OnCreate() => handle = 0;

    protected override void OnEnable() => handle = Add();

    protected override void OnDisable()
    {
        if (handle != 0) Scene.Physics.Navigation.RemoveObstacle(handle);
        handle = 0;
    }

    int Add() => Scene.Physics.Navigation.AddObstacle(Transform.TransformPoint(center), size * Transform.LossyScale, Transform.Rotation);
}
