using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// The walk of an <see cref="IArrivingWalker"/>: at each look the walking animation follows the
/// agent's speed, until the agent is within its stopping distance (the figure has arrived) or the
/// figure gives the walk up. One routine looks for the whole walk, so walking allocates nothing.
/// </summary>
public sealed class ArrivalWalk<TWalker> : RoutineSteps<TWalker> where TWalker : class, IArrivingWalker
{
    /// <summary>The animation parameter the walk sets.</summary>
    public const string WalkingSpeedParameter = "walkingSpeed";
    const int Look = 1;

    protected override bool Run(int stage)
    {
        var walker = Owner;
        if (stage == Look)
        {
            var agent = walker.WalkingAgent;
            walker.WalkingAnimator.SetFloat(WalkingSpeedParameter, agent.Velocity.Length() * walker.WalkingSpeedShare);
            if (agent.RemainingDistance <= agent.StoppingDistance)
            {
                walker.Arrived();
                return false;
            }
            if (walker.GaveUpWalking()) return false;
        }
        return WaitThen(Wait.Seconds(walker.ArrivalPollSeconds), Look);
    }
}
