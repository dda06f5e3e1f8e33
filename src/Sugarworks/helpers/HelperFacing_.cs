using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Helpers;

/// <summary>
/// Turns a standing helper to face the tray it takes from or the shelf it stocks: its agent turns
/// it only while walking, and a helper that arrived round a corner would otherwise work sideways.
/// </summary>
public sealed class HelperFacing_ : Behaviour
{
    public const float TurnDegreesPerSecond = 360f;
    /// <summary>Closer than this on the ground (units), the target gives no direction.</summary>
    const float MinimumReach = 0.05f;

    HelperAi_ helper = null!;

    protected override void OnStart() => helper = GetBehaviour<HelperAi_>()!;

    protected override void OnFrame()
    {
        var fsm = helper.fsm;
        if (fsm == null || !fsm.HasState) return;
        Transform? target = fsm.State switch
        {
            HelperAiStates.Collect => helper.targetMachine?.outShelf.Transform,
            HelperAiStates.Put => helper.targetShelf?.Transform,
            _ => null,
        };
        if (target == null) return;

        var to = target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < MinimumReach * MinimumReach) return;
        var current = Transform.Rotation;
        var wanted = Rotations.LookRotation(to);
        float angle = Rotations.Angle(current, wanted);
        if (angle < 0.1f) return;
        Transform.Rotation = Quaternion.Slerp(current, wanted, MathF.Min(1f, TurnDegreesPerSecond * DeltaTime / angle));
    }
}
