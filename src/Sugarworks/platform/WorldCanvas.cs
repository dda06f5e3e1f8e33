using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// A flat user-interface surface standing in the world: the UI elements below this object lay
/// out on it as on a screen of <see cref="Size"/> pixels (anchors are fractions of that size),
/// and the front end draws them on the object's local XY plane, readable from its −Z side
/// (a camera looking along the canvas's +Z sees it the right way round). Buttons on it are
/// clickable through the pointer's ray.
/// </summary>
public sealed class WorldCanvas : Behaviour
{
    /// <summary>Size of the surface in canvas pixels.</summary>
    public Vector2 Size { get; set; } = new(200, 200);
    /// <summary>Canvas pixels per world unit: 100 makes a 200-pixel canvas two units wide.</summary>
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>Turn the surface towards the camera each frame (labels over heads) instead of using the object's rotation.</summary>
    public bool FaceCamera { get; set; }
}
