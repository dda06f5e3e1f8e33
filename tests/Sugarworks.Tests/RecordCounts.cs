namespace Sugarworks.Tests;

/// <summary>A plain record shaped like the game's progress record: public fields with defaults.</summary>
public sealed class RecordCounts
{
    public int shelves;
    public int machines;
    public int maxLevel;

    public RecordCounts()
    {
        shelves = 0;
        machines = 0;
        maxLevel = 10;
    }
}
