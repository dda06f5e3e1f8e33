using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>A flat walkable polygon on the ground plane (x, z) at one height.</summary>
internal readonly struct NavWalkableArea
{
    public NavWalkableArea(int handle, Vector2[] corners, float height)
    {
        Handle = handle;
        Corners = corners;
        Height = height;
        NavGeometry.Bounds(corners, out var min, out var max);
        Min = min;
        Max = max;
    }

    public int Handle { get; }
    public Vector2[] Corners { get; }
    public float Height { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
}
