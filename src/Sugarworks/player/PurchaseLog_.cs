using System.Text.Json;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// Notes the game time of every purchase, whoever made it, for the run report of balance runs:
/// each frame it compares the record's unlock counts and upgrade levels with the last frame's.
/// Sale shelves are left out, since each comes with its machine.
/// </summary>
public sealed class PurchaseLog_ : Behaviour, IReportContributor
{
    public readonly record struct Purchase(double Time, string What, int MoneyAfter);

    static readonly string[] Names =
    {
        "machine", "truck", "strawberry tree", "orange tree", "blueberry tree",
        "machine speed", "unload speed", "machine capacity", "carry capacity", "helper", "character speed",
    };

    readonly int[] last = new int[Names.Length];
    bool primed;

    public List<Purchase> Purchases { get; } = new();

    protected override void OnFrame()
    {
        var u = Game_.instance.upgrades;
        for (int i = 0; i < Names.Length; i++)
        {
            int now = Count(u, i);
            // The first look takes the record as loaded; only later rises are purchases.
            if (primed && now > last[i])
                for (int n = last[i] + 1; n <= now; n++) Purchases.Add(new Purchase(Scene.Clock.Time, Names[i] + " " + n, Game_.instance.Money));
            last[i] = now;
        }
        primed = true;
    }

    static int Count(Upgrades_ u, int i) => i switch
    {
        0 => u.machinesUnlocked,
        1 => u.trucksUnlocked,
        2 => u.strawberryTreesUnlocked,
        3 => u.orangeTreesUnlocked,
        4 => u.blueberryTreesUnlocked,
        5 => u.machineSpeedLevel,
        6 => u.unloadSpeedLevel,
        7 => u.machineItensLevel,
        8 => u.holdItensLevel,
        9 => u.helpersLevel,
        _ => u.characterSpeedLevel,
    };

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("purchases");
        foreach (var p in Purchases)
        {
            writer.WriteStartObject();
            writer.WriteNumber("t", Math.Round(p.Time, 1));
            writer.WriteString("what", p.What);
            writer.WriteNumber("money", p.MoneyAfter);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}
