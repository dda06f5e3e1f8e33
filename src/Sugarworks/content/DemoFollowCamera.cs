using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// Keeps the camera at a fixed offset behind and above its target, easing after it. It opens
/// with a low establishing shot across the yard to the sky, then swings up into the follow view.
/// </summary>
public sealed class DemoFollowCamera : Behaviour
{
    const float Sharpness = 4f;        // per second: how quickly the camera catches up
    const float IntroSeconds = 2.5f;
    static readonly Vector3 IntroOffset = new(0, 3.2f, -19);
    static readonly Vector3 IntroLookAhead = new(0, 3.6f, 10);

    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 13, -13);
    public Vector3 LookAhead { get; set; } = new(0, 0, 2);

    float time;

    protected override void OnStart()
    {
        if (Target != null) Place(1);
    }

    protected override void OnLateFrame()
    {
        time += DeltaTime;
        if (Target != null) Place(1 - MathF.Exp(-Sharpness * DeltaTime));
    }

    void Place(float follow)
    {
        float intro = Math.Clamp(time / IntroSeconds, 0, 1);
        float swing = intro * intro * (3 - 2 * intro);
        var offset = Vector3.Lerp(IntroOffset, Offset, swing);
        var look = Vector3.Lerp(IntroLookAhead, LookAhead, swing);
        var goal = Target!.Position + offset;
        Transform.Position = time < IntroSeconds ? goal : Vector3.Lerp(Transform.Position, goal, follow);
        Transform.LookAt(Target.Position + look);
    }
}
