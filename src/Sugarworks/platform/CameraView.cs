namespace Sugarworks.Platform;

/// <summary>Visibility of world boxes from a camera.</summary>
public static class CameraView
{
    /// <summary>Whether the box lies at least partly inside the camera's view for a picture of the given width / height.</summary>
    public static bool IsVisible(Camera camera, float aspect, Bounds worldBounds) =>
        Frustum.FromCamera(camera, aspect).Intersects(worldBounds);

    /// <summary>Whether the renderer's world bounds lie at least partly inside the camera's view of the current screen.</summary>
    public static bool IsVisible(Camera camera, MeshRenderer renderer)
    {
        var input = camera.Scene.Input;
        float aspect = input.ScreenHeight > 0 ? (float)input.ScreenWidth / input.ScreenHeight : 16f / 9f;
        return IsVisible(camera, aspect, renderer.WorldBounds);
    }
}
