using System.Text.Json.Serialization;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// The progress record: unlock counts, upgrade levels and the number of levels. Saved with the
/// money; the derived values and prices are read from the price curves on every access.
/// </summary>
public sealed class Upgrades_
{
    /// <summary>Number of levels a record has when none is given.</summary>
    public const int DefaultMaxLevel = 10;
    /// <summary>Most levels a loaded record may have: each level can be a helper, and a farm holds no more.</summary>
    public const int MaxLevelCeiling = 100;

    public int shelfsUnlocked;
    public int machinesUnlocked;
    public int trucksUnlocked;
    public int strawberryTreesUnlocked;
    public int orangeTreesUnlocked;
    public int blueberryTreesUnlocked;
    public int machineSpeedLevel;
    public int unloadSpeedLevel;
    public int machineItensLevel;
    public int holdItensLevel;
    public int helpersLevel;
    public int characterSpeedLevel;
    /// <summary>Levels run from 0 to maxLevel − 1.</summary>
    public int maxLevel;

    public Upgrades_() => maxLevel = DefaultMaxLevel;

    /// <summary>The price curves the derived values are read from; wired by the game that holds the record.</summary>
    [JsonIgnore] public Economy.PriceManager_? prices;

    // A record made outside a game (a tool, a test of one part) reads the curves of the current one.
    Economy.PriceManager_ Prices => prices ?? Game_.instance.priceManager;

    /// <summary>The top level, maxLevel − 1: no level counts for more than this, whatever is stored.</summary>
    [JsonIgnore] public int TopLevel => Math.Max(1, maxLevel - 1);

    /// <summary>Level divided by the top level, in single precision: 0 at level 0, 1 at the top level and above it.</summary>
    public float LevelKey(int level) => (float)Math.Min(level, TopLevel) / (float)TopLevel;

    int IntAt(ValueCurve curve, int level) => (int)curve.Evaluate(LevelKey(level));

    [JsonIgnore] public int holdItensValue => IntAt(Prices.holdItens, holdItensLevel);
    [JsonIgnore] public int holdItensPrice => IntAt(Prices.holdItensPrice, holdItensLevel);
    [JsonIgnore] public int machineItensValue => IntAt(Prices.machineItens, machineItensLevel);
    [JsonIgnore] public int machineItensPrice => IntAt(Prices.machineItensPrice, machineItensLevel);
    [JsonIgnore] public float machineSpeedValue => Prices.machineSpeed.Evaluate(LevelKey(machineSpeedLevel));
    [JsonIgnore] public int machineSpeedPrice => IntAt(Prices.machineSpeedPrice, machineSpeedLevel);
    [JsonIgnore] public int unloadSpeedValue => IntAt(Prices.unloadSpeed, unloadSpeedLevel);
    [JsonIgnore] public int unloadSpeedPrice => IntAt(Prices.unloadSpeedPrice, unloadSpeedLevel);
    [JsonIgnore] public int helpersPrice => IntAt(Prices.helpersPrice, helpersLevel);
    [JsonIgnore] public float characterSpeedValue => Prices.characterSpeed.Evaluate(LevelKey(characterSpeedLevel));
    [JsonIgnore] public int characterSpeedPrice => IntAt(Prices.characterSpeedPrice, characterSpeedLevel);

    /// <summary>
    /// Makes a loaded record safe to use: negative counts and levels become 0, a maxLevel below 2
    /// (which would divide by zero in the level key) becomes the default and one above
    /// <see cref="MaxLevelCeiling"/> the ceiling. Levels above the top keep their stored value;
    /// <see cref="LevelKey"/> and the helpers count them as the top.
    /// </summary>
    public void Sanitize()
    {
        shelfsUnlocked = Math.Max(0, shelfsUnlocked);
        machinesUnlocked = Math.Max(0, machinesUnlocked);
        trucksUnlocked = Math.Max(0, trucksUnlocked);
        strawberryTreesUnlocked = Math.Max(0, strawberryTreesUnlocked);
        orangeTreesUnlocked = Math.Max(0, orangeTreesUnlocked);
        blueberryTreesUnlocked = Math.Max(0, blueberryTreesUnlocked);
        machineSpeedLevel = Math.Max(0, machineSpeedLevel);
        unloadSpeedLevel = Math.Max(0, unloadSpeedLevel);
        machineItensLevel = Math.Max(0, machineItensLevel);
        holdItensLevel = Math.Max(0, holdItensLevel);
        helpersLevel = Math.Max(0, helpersLevel);
        characterSpeedLevel = Math.Max(0, characterSpeedLevel);
        if (maxLevel < 2) maxLevel = DefaultMaxLevel;
        if (maxLevel > MaxLevelCeiling) maxLevel = MaxLevelCeiling;
    }
}
