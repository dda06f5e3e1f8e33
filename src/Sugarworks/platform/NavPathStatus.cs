namespace Sugarworks.Platform;

public enum NavPathStatus
{
    /// <summary>No path: nothing walkable near the start.</summary>
    None,
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest point that can.</summary>
    Partial,
}
