using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Keeps its object (a child of the camera) in front of the camera where a point of the screen
/// shows, whatever the window's shape: things flying to it (collected coins) end on that spot of
/// the interface.
/// </summary>
public sealed class ScreenAnchor_ : Behaviour
{
    /// <summary>The camera this object hangs under.</summary>
    public Camera? view;
    /// <summary>The screen point, as shares of the width and height from the bottom-left corner.</summary>
    public Vector2 screenPoint = new(0.5f, 0.5f);
    /// <summary>How far in front of the camera the object stays, in units.</summary>
    public float depth = 4f;

    protected override void OnLateFrame()
    {
        if (view == null) return;
        var input = Scene.Input;
        float aspect = input.ScreenHeight > 0 ? (float)input.ScreenWidth / input.ScreenHeight : 16f / 9f;
        Transform.LocalPosition = LocalPointFor(screenPoint, depth, view.FieldOfView, aspect);
    }

    /// <summary>The camera-local point at <paramref name="depth"/> that shows at the screen point <paramref name="share"/>.</summary>
    public static Vector3 LocalPointFor(Vector2 share, float depth, float verticalFovDegrees, float aspect)
    {
        float tanHalf = MathF.Tan(verticalFovDegrees * Rotations.DegToRad * 0.5f);
        return new Vector3((share.X * 2f - 1f) * tanHalf * aspect * depth, (share.Y * 2f - 1f) * tanHalf * depth, depth);
    }
}
