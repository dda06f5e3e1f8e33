using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>Where a ray first entered a volume.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, TriggerVolume Volume)
{
    public SceneObject SceneObject => Volume.SceneObject;
    public Transform Transform => Volume.Transform;
    public bool IsTrigger => Volume.IsTrigger;
}
