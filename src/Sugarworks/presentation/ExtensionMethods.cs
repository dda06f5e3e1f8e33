using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>Small maths and view helpers shared by the game's behaviours.</summary>
public static class ExtensionMethods
{
    /// <summary>Maps <paramref name="value"/> from one range onto another, without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Whether the renderer's world box lies at least partly inside the camera's view of the screen.</summary>
    public static bool IsObjectVisible(this Camera camera, MeshRenderer renderer) => CameraView.IsVisible(camera, renderer);
}
