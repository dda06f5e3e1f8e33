using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>A frame handler doing what a small game behaviour does: read time, move its transform.</summary>
public sealed class BenchSpinner : Behaviour
{
    public float Speed;
    float angle;

    protected override void OnFrame()
    {
        angle += Speed * DeltaTime;
        Transform.LocalRotation = Rotations.Euler(0, angle, 0);
        Transform.LocalPosition = new Vector3(MathF.Sin(angle * Rotations.DegToRad), 0, 0);
    }
}
