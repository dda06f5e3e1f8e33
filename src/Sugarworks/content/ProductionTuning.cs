namespace Sugarworks.Content;

/// <summary>
/// The production buildings' scene values: how fast trucks unload and return, how long trees take
/// to grow and ripen, and how many products a box yields before the first box sets it.
/// </summary>
public static class ProductionTuning
{
    /// <summary>Boxes a truck puts on its rack per minute: one every 1.5 s.</summary>
    public const float TruckIngredientsPerMinute = 40f;
    /// <summary>Seconds from a truck's departure to its next arrival (1 s doors and 3 s drive-off included).</summary>
    public const float TruckTimeToReturnSeconds = 12f;

    /// <summary>Longest growth of a tree from the ground, in seconds, per kind: strawberry, orange, blueberry.</summary>
    public static readonly float[] TreeGrowSeconds = { 2.5f, 3.5f, 3f };
    /// <summary>Seconds from a harvest to ripe fruit again, per kind: strawberry, orange, blueberry.</summary>
    public static readonly float[] FruitGrowSeconds = { 8f, 11f, 14f };

    /// <summary>Products a box yields until the first box with pieces sets the count: one per crate piece.</summary>
    public static int ProductsPerIngredient => FarmModels.CratePieces.Length;

    public const float MachineSoundVolume = 0.45f;
    public const float TruckSoundVolume = 0.8f;
    /// <summary>Machines and trucks sound from where they stand, softened rather than silenced with distance.</summary>
    public const float SoundSpatialBlend = 0.7f;
}
