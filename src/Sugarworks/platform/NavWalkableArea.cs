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
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        Min = min;
        Max = max;
    }

    public int Handle { get; }
    public Vector2[] Corners { get; }
    public float Height { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
}
