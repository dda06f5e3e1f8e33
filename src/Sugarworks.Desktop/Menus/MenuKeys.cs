using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Menus;

/// <summary>
/// Reads the menu's keys once a frame: arrows (or W A S D), Enter or Space, Esc or Backspace, and a
/// gamepad's pad, left stick, A and B; its Start button opens and closes the menu like Esc.
/// </summary>
public sealed class MenuKeys
{
    /// <summary>Stick tilt that counts as a step in the menu; it must fall back below half of it before the next.</summary>
    const float StickStep = 0.6f;
    const int Pad = 0;
    Vector2 stickWas;

    /// <summary>Esc or the gamepad's Start, pressed this frame: opens the menu, or goes back in it.</summary>
    public static bool MenuPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight);

    public MenuInput Read(Vector2 pointer, bool wentDown, bool held, bool wentUp)
    {
        bool pad = Raylib.IsGamepadAvailable(Pad);
        var stick = pad ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero;
        bool stickUp = stick.Y < -StickStep && stickWas.Y >= -StickStep / 2;
        bool stickDown = stick.Y > StickStep && stickWas.Y <= StickStep / 2;
        bool stickLeft = stick.X < -StickStep && stickWas.X >= -StickStep / 2;
        bool stickRight = stick.X > StickStep && stickWas.X <= StickStep / 2;
        if (MathF.Abs(stick.X) < StickStep / 2 || MathF.Abs(stick.X) > StickStep) stickWas.X = stick.X;
        if (MathF.Abs(stick.Y) < StickStep / 2 || MathF.Abs(stick.Y) > StickStep) stickWas.Y = stick.Y;
        return new MenuInput(
            Up: Key(KeyboardKey.Up) || Key(KeyboardKey.W) || Button(pad, GamepadButton.LeftFaceUp) || stickUp,
            Down: Key(KeyboardKey.Down) || Key(KeyboardKey.S) || Button(pad, GamepadButton.LeftFaceDown) || stickDown,
            Left: Key(KeyboardKey.Left) || Key(KeyboardKey.A) || Button(pad, GamepadButton.LeftFaceLeft) || stickLeft,
            Right: Key(KeyboardKey.Right) || Key(KeyboardKey.D) || Button(pad, GamepadButton.LeftFaceRight) || stickRight,
            Accept: Key(KeyboardKey.Enter) || Key(KeyboardKey.KpEnter) || Key(KeyboardKey.Space) || Button(pad, GamepadButton.RightFaceDown),
            Back: Key(KeyboardKey.Backspace) || Button(pad, GamepadButton.RightFaceRight),
            pointer, wentDown, held, wentUp);
    }

    /// <summary>Pressed this frame, or held long enough to repeat (so a slider runs while an arrow is held).</summary>
    static bool Key(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    static bool Button(bool pad, GamepadButton button) => pad && Raylib.IsGamepadButtonPressed(Pad, button);
}
