namespace Sugarworks.Content;

/// <summary>How long the ad breaks last: the desktop ad service runs them, the ad button says it.</summary>
public static class AdTuning
{
    /// <summary>Length of the rewarded break, in real seconds; closing it sooner earns nothing.</summary>
    public const float RewardedBreakSeconds = 5f;

    /// <summary>The ad button's words: what it gives, and what it costs the player.</summary>
    public const string OfferText = "Free level ▶";
    public static readonly string OfferCost = $"watch a {RewardedBreakSeconds:0} s break";
}
