using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// The input snapshot of one frame, filled by the front end or a test before the tick.
/// Positions are in pixels with x to the right and y upwards, origin at the bottom left.
/// </summary>
public sealed class InputState
{
    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown { get; set; }
    /// <summary>The primary pointer is held in this frame (true in the frame it went down).</summary>
    public bool PointerHeld { get; set; }
    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerUp { get; set; }
    public Vector2 PointerPosition { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Keyboard or gamepad stick direction, each axis in [-1, 1], y up (away from the camera).</summary>
    public Vector2 Stick { get; set; }
    /// <summary>Zoom steps asked for this frame (mouse wheel notches, zoom key presses): positive brings the view closer.</summary>
    public float Zoom { get; set; }
    /// <summary>The pointer is over a clickable control, so a press belongs to it, not to the game.</summary>
    public bool PointerOverControl { get; set; }

    /// <summary>Feeds a pointer that is held this frame, computing went-down from the previous frame.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        var frame = InputFrame.Of(this, 0f);
        frame.SetPointer(held, position, PointerHeld);
        frame.ApplyTo(this);
    }
}
