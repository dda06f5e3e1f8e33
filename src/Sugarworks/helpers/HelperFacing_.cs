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
    bool settled;
    Vector3 settledTarget, settledPosition;
    Quaternion settledRotation;

    void Settle(Vector3 targetAt)
    {
        settled = true;
        settledTarget = targetAt;
        settledPosition = Transform.Position;
        settledRotation = Transform.Rotation;
    }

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

        // Once turned, a helper stands facing its target for seconds: while neither has moved
        // since the turn was found done, the same sums would find it done again.
        var targetAt = target.Position;
        if (settled && targetAt == settledTarget && Transform.Position == settledPosition && Transform.Rotation == settledRotation) return;
        settled = false;

        var to = targetAt - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < MinimumReach * MinimumReach)
        {
            Settle(targetAt);
            return;
        }
        var current = Transform.Rotation;
        var wanted = Rotations.LookRotation(to);
        float angle = Rotations.Angle(current, wanted);
        if (angle < 0.1f)
        {
            Settle(targetAt);
            return;
        }
        Transform.Rotation = Quaternion.Slerp(current, wanted, MathF.Min(1f, TurnDegreesPerSecond * DeltaTime / angle));
    }
}
