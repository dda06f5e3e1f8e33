using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// The part of the window the 3D view and the game's screen interface fill: all of it but the banner
/// strip along the bottom, so nothing of the farm hides under the strip. Pixels with y down from the
/// window's top are the same in both; a pointer with y up is lifted by the strip's height.
/// </summary>
public static class PlayArea
{
    /// <summary>Width and height of the play area in a window of <paramref name="screen"/> pixels.</summary>
    public static Vector2 Size(Vector2 screen, float stripHeight) => new(screen.X, MathF.Max(1f, screen.Y - MathF.Max(0f, stripHeight)));

    /// <summary>A window pointer (pixels, y up from the window's bottom) in play-area pixels, y up from the area's bottom.</summary>
    public static Vector2 Pointer(Vector2 windowPointer, Vector2 screen, Vector2 area) => windowPointer - new Vector2(0f, screen.Y - area.Y);

    /// <summary>Draws from here on land in the play area only (OpenGL counts viewport rows from the bottom).</summary>
    public static void Begin(Vector2 screen, Vector2 area) => Rlgl.Viewport(0, (int)(screen.Y - area.Y), (int)area.X, (int)area.Y);

    /// <summary>Back to the whole window, for the overlays.</summary>
    public static void End(Vector2 screen) => Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
}
