using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>Turns its object about the world's up axis at a steady rate (showcase pieces, coins on display).</summary>
public sealed class DemoSpin : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * DeltaTime, Space.World);
}
