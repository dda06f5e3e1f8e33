using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>Constant spin about the object's own axes, in degrees per second, independent of frame rate.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Multiplier of the rotation rate.</summary>
    public float speed;
    /// <summary>Degrees per second about local x, y and z, before <see cref="speed"/>.</summary>
    public Vector3 eulerAngles;

    protected override void OnFrame() => Transform.Rotate(eulerAngles * speed * DeltaTime, Space.Self);
}
