using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// The matrices of one view, in System.Numerics' row-vector convention. The scene looks along
/// +Z with +X on the right; OpenGL's eye space looks along −Z, so the view flips Z. That mirror
/// also flips the winding on screen, which is why the 3D pass culls front faces.
/// </summary>
public readonly struct ViewProjection
{
    public ViewProjection(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        Position = position;
        Rotation = rotation;
        Near = near;
        Far = far;
        VerticalFovDegrees = verticalFovDegrees;
        Aspect = aspect;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        View = worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        Projection = Perspective(verticalFovDegrees * Rotations.DegToRad, aspect, near, far);
        ViewProj = View * Projection;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float Near { get; }
    public float Far { get; }
    public float VerticalFovDegrees { get; }
    public float Aspect { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProj { get; }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>What this view can see, for throwing away the rest before drawing.</summary>
    public Frustum Frustum => Frustum.FromPose(Position, Rotation, VerticalFovDegrees, Aspect, Near, Far);

    public static ViewProjection For(Camera camera, float aspect) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, aspect, camera.Near, camera.Far);

    /// <summary>OpenGL's perspective (clip depth −w..w) written for row vectors.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// Screen position in pixels with y down (Raylib's), and the distance in front of the camera;
    /// false when the point is behind the camera.
    /// </summary>
    public bool WorldToScreen(Vector3 world, float width, float height, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProj);
        depth = clip.W;
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1) * 0.5f * width, (1 - y) * 0.5f * height);
        return true;
    }

    /// <summary>Height in pixels of one world unit seen at <paramref name="depth"/> in front of the camera.</summary>
    public float PixelsPerUnitAt(float depth, float screenHeight) =>
        screenHeight / (2 * MathF.Max(depth, 1e-3f) * MathF.Tan(VerticalFovDegrees * Rotations.DegToRad / 2));

    /// <summary>
    /// The screen row (pixels from the top) where the horizon of a flat ground crosses the middle
    /// of the screen, or null when it is out of view (the camera looks too far down or up).
    /// </summary>
    public float? HorizonRow(float height)
    {
        var f = Forward;
        var u = Up;
        float t = MathF.Tan(VerticalFovDegrees * Rotations.DegToRad / 2);
        if (MathF.Abs(u.Y * t) < 1e-6f) return null;
        // The ray through (0, v) in normalised device units is forward + v·t·up; it is level where its y is 0.
        float v = -f.Y / (t * u.Y);
        if (v < -1 || v > 1) return null;
        return (1 - v) * 0.5f * height;
    }

    /// <summary>The world ray through a screen point given in pixels with y down.</summary>
    public (Vector3 origin, Vector3 direction) ScreenRay(Vector2 screen, float width, float height)
    {
        Matrix4x4.Invert(ViewProj, out var inverse);
        float x = screen.X / width * 2 - 1, y = 1 - screen.Y / height * 2;
        var a = Vector4.Transform(new Vector4(x, y, -1, 1), inverse);
        var b = Vector4.Transform(new Vector4(x, y, 1, 1), inverse);
        var near = new Vector3(a.X, a.Y, a.Z) / a.W;
        var far = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (near, Vector3.Normalize(far - near));
    }
}
