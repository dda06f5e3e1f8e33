using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The game's sounds, by name and length: the front end synthesises each of these at start, and
/// the game's audio sources play these same instances, so a clip's length is what the device plays.
/// </summary>
public static class ClipLibrary
{
    public const string Pickup = "pickup";
    public const string Coins = "coins";
    public const string Machine = "machine";
    public const string Truck = "truck";
    public const string Purchase = "purchase";
    public const string Customer = "customer";
    public const string AdBreak = "adbreak";
    public const string Refuse = "refuse";
    public const string LevelUp = "levelup";

    static readonly AudioClip[] clips =
    {
        new(Pickup, 0.14f),
        new(Coins, 0.6f),
        new(Machine, 0.4f),
        new(Truck, 1.6f),
        new(Purchase, 0.9f),
        new(Customer, 0.22f),
        new(AdBreak, 1.2f),
        new(Refuse, 0.28f),
        new(LevelUp, 0.7f),
    };

    /// <summary>Every clip the device knows, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All => clips;

    /// <summary>The shared clip of that name; clips never change, so one instance serves everybody.</summary>
    public static AudioClip Get(string name)
    {
        foreach (var c in clips)
            if (c.Name == name) return c;
        throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        foreach (var c in clips)
            if (c.Name == name) { clip = c; return true; }
        clip = null!;
        return false;
    }
}
