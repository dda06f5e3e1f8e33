using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>Constant spin about the object's own axes, in degrees per frame: faster at higher frame rates.</summary>
public sealed class Rotate_ : Behaviour
{
    /// <summary>Degrees per frame about local x, y and z.</summary>
    public Vector3 speed;

    protected override void OnFrame() => Transform.Rotate(speed, Space.Self);
}
