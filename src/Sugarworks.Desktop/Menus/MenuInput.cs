using System.Numerics;

namespace Sugarworks.Desktop.Menus;

/// <summary>
/// One frame of input for the front end's menus: the moves and presses of keys and gamepad
/// buttons that began this frame, and the pointer in screen pixels with y down.
/// </summary>
public readonly record struct MenuInput(
    bool Up, bool Down, bool Left, bool Right, bool Accept, bool Back,
    Vector2 Pointer, bool PointerWentDown, bool PointerHeld, bool PointerWentUp)
{
    /// <summary>Only the pointer, for a frame without keys.</summary>
    public static MenuInput PointerOnly(Vector2 pointer, bool wentDown, bool held, bool wentUp) =>
        new(false, false, false, false, false, false, pointer, wentDown, held, wentUp);
}
