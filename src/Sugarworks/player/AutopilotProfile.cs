namespace Sugarworks.Player;

/// <summary>What the autopilot plays for.</summary>
public enum AutopilotGoal
{
    /// <summary>The whole economy, as fast as plain rules allow.</summary>
    Economy,
    /// <summary>Only what the tutorial's guidance shows; it lets go of the stick once the tutorial is complete.</summary>
    Tutorial,
}

/// <summary>
/// How the autopilot plays: its pace (reaction, pauses, a swaying walk), how often it picks a
/// worse task, and what it thinks a pile of coins worth the walk. Randomness comes from the
/// scene's seeded source, so a run stays the same for a seed.
/// </summary>
public sealed class AutopilotProfile
{
    public required string Name { get; init; }
    public AutopilotGoal Goal { get; init; } = AutopilotGoal.Economy;
    /// <summary>Seconds of thinking before each decision, drawn evenly from this range.</summary>
    public float ReactionMinSeconds { get; init; }
    public float ReactionMaxSeconds { get; init; }
    /// <summary>Chance, at each decision, of standing still for a while first (looking round, reading the screen).</summary>
    public float PauseChance { get; init; }
    public float PauseMinSeconds { get; init; }
    public float PauseMaxSeconds { get; init; }
    /// <summary>Largest swing of the walking heading off the shortest line, in degrees, and how fast it swings (radians a second).</summary>
    public float SwayDegrees { get; init; }
    public float SwayPerSecond { get; init; }
    /// <summary>Chance that a choice between places ignores which one is best.</summary>
    public float MistakeChance { get; init; }
    /// <summary>A pile this big is worth a walk whatever else there is to do.</summary>
    public int CoinsWorthTheWalk { get; init; }
    /// <summary>Piles within this many units are picked up on the way.</summary>
    public float NearbyPileDistance { get; init; }

    /// <summary>An upgrade is bought before the next building only while it costs at most this share of it.</summary>
    public float UpgradeShareOfNextBuilding { get; init; } = 0.5f;

    public bool Hesitates => ReactionMaxSeconds > 0f || PauseChance > 0f;

    /// <summary>The plain-rules player: no hesitation, shortest paths, the best task every time.</summary>
    public static readonly AutopilotProfile Best = new()
    {
        Name = "best",
        CoinsWorthTheWalk = 10,
        NearbyPileDistance = 6f,
    };

    // Where these come from: a new player tried by hand at the desktop (fresh save, keyboard) took
    // about 2 min to the first truck and 8 min to the first tree, against 8 s and 69 s for the plain
    // rules, and played with a look of a second or three before each move, stops of several seconds
    // to read the screen, curving walks, the wrong place picked now and then, and coins left lying
    // until the pile looked worth it. Those habits are not measured one by one; the figures below are
    // estimates of them, set so that this profile, in the opening as it now stands (tree first, truck
    // after), reaches the first truck in about 2 min (1.7-2.6 min over seeds 1-8).
    const float HumanReactionMinSeconds = 1.2f;
    const float HumanReactionMaxSeconds = 3.5f;
    const float HumanPauseChance = 0.12f;
    const float HumanPauseMinSeconds = 3f;
    const float HumanPauseMaxSeconds = 9f;
    const float HumanSwayDegrees = 18f;
    const float HumanSwayPerSecond = 1.3f;
    const float HumanMistakeChance = 0.25f;
    const int HumanCoinsWorthTheWalk = 25;
    // A new player buys what the coins pay for; saving up for the next building is a veteran's habit.
    const float HumanUpgradeShareOfNextBuilding = 0.5f;
    const float HumanNearbyPileDistance = 3f;

    /// <summary>A new player's pace.</summary>
    public static readonly AutopilotProfile Human = new()
    {
        Name = "human",
        ReactionMinSeconds = HumanReactionMinSeconds,
        ReactionMaxSeconds = HumanReactionMaxSeconds,
        PauseChance = HumanPauseChance,
        PauseMinSeconds = HumanPauseMinSeconds,
        PauseMaxSeconds = HumanPauseMaxSeconds,
        SwayDegrees = HumanSwayDegrees,
        SwayPerSecond = HumanSwayPerSecond,
        MistakeChance = HumanMistakeChance,
        CoinsWorthTheWalk = HumanCoinsWorthTheWalk,
        NearbyPileDistance = HumanNearbyPileDistance,
        UpgradeShareOfNextBuilding = HumanUpgradeShareOfNextBuilding,
    };

    /// <summary>Follows the guidance at the plain-rules player's pace.</summary>
    public static readonly AutopilotProfile Tutorial = new()
    {
        Name = "tutorial",
        Goal = AutopilotGoal.Tutorial,
        CoinsWorthTheWalk = 10,
        NearbyPileDistance = 6f,
    };

    public static readonly IReadOnlyList<AutopilotProfile> All = new[] { Best, Human, Tutorial };

    /// <summary>The profile of that name, or null.</summary>
    public static AutopilotProfile? Named(string name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}
