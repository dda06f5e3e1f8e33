namespace Sugarworks.Production;

/// <summary>The life of a fruit tree: unplanted, growing, growing its fruits, ripe.</summary>
public enum PlantStates
{
    Idle,
    GrowingPlant,
    GrowingFruits,
    Ready,
}
