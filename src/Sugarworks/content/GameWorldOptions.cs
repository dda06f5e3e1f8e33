namespace Sugarworks.Content;

/// <summary>What the host asks of the world it builds.</summary>
public sealed class GameWorldOptions
{
    /// <summary>The built-in player plays.</summary>
    public bool Autopilot { get; init; }
    /// <summary>How the built-in player plays; best when not named.</summary>
    public string AutopilotProfile { get; init; } = "best";
    /// <summary>The built-in player moves on to the next farm when one is finished.</summary>
    public bool NextFarms { get; init; }
    /// <summary>Place a few goods for a window demo; never in the normal game.</summary>
    public bool Demo { get; init; }
    /// <summary>The ad service's application key.</summary>
    public string AppKey { get; init; } = "";
}
