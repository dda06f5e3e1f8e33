using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>Keeps the object parallel to the view plane: it looks along the main camera's forward axis.</summary>
public sealed class Billboard_ : Behaviour
{
    Camera? mainCamera;

    protected override void OnFrame()
    {
        if (mainCamera == null || mainCamera.IsDestroyed) mainCamera = Camera.MainOf(Scene);
        if (mainCamera == null) return;
        Transform.Rotation = Rotations.LookRotation(mainCamera.Transform.Forward, Vector3.UnitY);
    }
}
