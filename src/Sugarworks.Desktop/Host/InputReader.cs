using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// Reads the devices once per frame: the mouse as the pointer (pixels, y up like the scene
/// wants), WASD, the arrow keys or a gamepad's left stick as one stick direction, and the
/// wheel with + and − (main keys or keypad) as zoom steps.
/// </summary>
public sealed class InputReader
{
    /// <summary>Stick deflection below this is treated as rest (worn gamepads drift).</summary>
    const float GamepadDeadZone = 0.2f;

    public Vector2 Pointer { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 Stick { get; private set; }
    /// <summary>Zoom steps this frame: positive closer (wheel forward, +), negative farther (wheel back, −).</summary>
    public float Zoom { get; private set; }

    public void Read(int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        Pointer = new Vector2(m.X, screenHeight - m.Y);
        PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        Stick = KeyboardStick();
        if (Stick == Vector2.Zero) Stick = GamepadStick();
        Zoom = Raylib.GetMouseWheelMove() + KeyZoom();
    }

    static float KeyZoom()
    {
        float z = 0;
        // '=' shares its key with '+' on most layouts.
        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd)) z += 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract)) z -= 1;
        return z;
    }

    static Vector2 KeyboardStick()
    {
        float x = 0, y = 0;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) y -= 1;
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    static Vector2 GamepadStick()
    {
        if (!Raylib.IsGamepadAvailable(0)) return Vector2.Zero;
        // Gamepads report down as positive y; the scene's stick has y up.
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return ApplyDeadZone(v);
    }

    /// <summary>Zero inside the dead zone, rescaled so the edge of the zone is 0 and full tilt is 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v)
    {
        float length = v.Length();
        if (length < GamepadDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1, (length - GamepadDeadZone) / (1 - GamepadDeadZone));
        return v / length * scaled;
    }
}
