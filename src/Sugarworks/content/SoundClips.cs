using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The game's sounds by name. The front end synthesises each name's samples; the lengths here
/// are the synthesised lengths at pitch 1, which one-shot sound objects live for.
/// </summary>
public static class SoundClips
{
    public static readonly AudioClip Pickup = new("pickup", 0.12f);
    public static readonly AudioClip Coins = new("coins", 0.45f);
    public static readonly AudioClip Machine = new("machine", 0.6f);
    public static readonly AudioClip Truck = new("truck", 1.2f);
    public static readonly AudioClip Purchase = new("purchase", 0.8f);
    public static readonly AudioClip Customer = new("customer", 0.3f);
    public static readonly AudioClip AdBreak = new("adbreak", 1f);
}
