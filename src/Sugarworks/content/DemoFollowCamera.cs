using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>Keeps the camera at a fixed offset behind and above its target, easing after it.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    const float Sharpness = 4f; // per second: how quickly the camera catches up

    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 13, -13);
    public Vector3 LookAhead { get; set; } = new(0, 0, 2);

    protected override void OnStart()
    {
        if (Target != null) Place(1);
    }

    protected override void OnLateFrame()
    {
        if (Target != null) Place(1 - MathF.Exp(-Sharpness * DeltaTime));
    }

    void Place(float t)
    {
        var goal = Target!.Position + Offset;
        Transform.Position = Vector3.Lerp(Transform.Position, goal, t);
        Transform.LookAt(Transform.Position - Offset + LookAhead);
    }
}
