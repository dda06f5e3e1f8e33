using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>A figure that walks by its navigation agent to a place, then does what it came for: a customer, a helper.</summary>
public interface IArrivingWalker
{
    NavAgent WalkingAgent { get; }
    AnimationParameters WalkingAnimator { get; }
    /// <summary>The walking animation's speed per unit of the agent's speed.</summary>
    float WalkingSpeedShare { get; }
    /// <summary>Seconds between two looks at whether the figure has arrived.</summary>
    float ArrivalPollSeconds { get; }
    /// <summary>The figure stands where it was going: what it came for starts.</summary>
    void Arrived();
    /// <summary>Asked at each look while it walks: true when the figure gave the walk up and took its next step itself.</summary>
    bool GaveUpWalking();
}
