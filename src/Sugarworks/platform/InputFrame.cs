using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>
/// What one frame feeds the game from outside: its length and the values of the input snapshot.
/// A window makes one from its devices, a recording keeps them and a replay feeds them back, each
/// handing it to the scene with <see cref="ApplyTo"/>; positions as in <see cref="InputState"/>.
/// </summary>
public struct InputFrame
{
    /// <summary>The game time the frame's tick is given.</summary>
    public float Seconds;
    public bool PointerDown, PointerHeld, PointerUp, PointerOverControl;
    public Vector2 Pointer;
    public int ScreenWidth, ScreenHeight;
    public Vector2 Stick;
    /// <summary>Zoom steps asked for in this frame (see <see cref="InputState.Zoom"/>).</summary>
    public float Zoom;

    /// <summary>The frame a snapshot holds, ticked for <paramref name="seconds"/>.</summary>
    public static InputFrame Of(InputState input, float seconds) => new()
    {
        Seconds = seconds,
        PointerDown = input.PointerDown,
        PointerHeld = input.PointerHeld,
        PointerUp = input.PointerUp,
        PointerOverControl = input.PointerOverControl,
        Pointer = input.PointerPosition,
        ScreenWidth = input.ScreenWidth,
        ScreenHeight = input.ScreenHeight,
        Stick = input.Stick,
        Zoom = input.Zoom,
    };

    /// <summary>A pointer held or not in this frame; went-down and went-up follow from whether it was held in the frame before.</summary>
    public void SetPointer(bool held, Vector2 position, bool heldBefore)
    {
        PointerDown = held && !heldBefore;
        PointerUp = !held && heldBefore;
        PointerHeld = held;
        Pointer = position;
    }

    /// <summary>Fills the scene's snapshot with this frame's input.</summary>
    public readonly void ApplyTo(InputState input)
    {
        input.PointerDown = PointerDown;
        input.PointerHeld = PointerHeld;
        input.PointerUp = PointerUp;
        input.PointerOverControl = PointerOverControl;
        input.PointerPosition = Pointer;
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        input.Stick = Stick;
        input.Zoom = Zoom;
    }
}
