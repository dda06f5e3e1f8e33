using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// Notes the game time of every purchase, whoever made it, for the run report of balance runs:
/// each frame it compares the record's unlock counts and upgrade levels with the last frame's.
/// Sale shelves are left out, since each comes with its machine. It also samples the money at a
/// steady interval and notes every interstitial closed, so a balance run can draw its curves.
/// </summary>
public sealed class PurchaseLog_ : Behaviour, IReportContributor
{
    public readonly record struct Purchase(double Time, string What, int MoneyAfter, bool Building);

    /// <summary>Game seconds between two money samples.</summary>
    public const double MoneySampleSeconds = 10;
    /// <summary>Hours of money samples the log has room for from the start; a longer run grows it.</summary>
    public const int ReservedSampleHours = 4;
    /// <summary>The first names are buildings, the rest upgrade levels.</summary>
    const int BuildingKinds = 5;

    static readonly string[] Names =
    {
        "machine", "truck", "strawberry tree", "orange tree", "blueberry tree",
        "machine speed", "unload speed", "machine capacity", "carry capacity", "helper", "character speed",
    };

    readonly int[] last = new int[Names.Length];
    bool primed;
    double nextSample;
    IAdService? ads;

    public List<Purchase> Purchases { get; } = new();
    /// <summary>The money every <see cref="MoneySampleSeconds"/>, from the first frame on.</summary>
    public List<int> MoneySamples { get; } = new();
    /// <summary>Game seconds at which an interstitial closed.</summary>
    public List<double> Interstitials { get; } = new();

    protected override void OnStart()
    {
        MoneySamples.Capacity = Math.Max(MoneySamples.Capacity, (int)(ReservedSampleHours * 3600 / MoneySampleSeconds) + 1);
        ads = Scene.Services.Ads;
        ads.InterstitialClosed += NoteInterstitial;
    }

    protected override void OnDestroy()
    {
        if (ads != null) ads.InterstitialClosed -= NoteInterstitial;
    }

    void NoteInterstitial(string info) => Interstitials.Add(Scene.Clock.Time);

    protected override void OnFrame()
    {
        var game = Game_.instance;
        var u = game.upgrades;
        for (int i = 0; i < Names.Length; i++)
        {
            int now = Count(u, i);
            // The first look takes the record as loaded; only later rises are purchases.
            if (primed && now > last[i])
                for (int n = last[i] + 1; n <= now; n++) Purchases.Add(new Purchase(Scene.Clock.Time, Names[i] + " " + n, game.Money, i < BuildingKinds));
            last[i] = now;
        }
        primed = true;
        if (Scene.Clock.Time >= nextSample)
        {
            MoneySamples.Add(game.Money);
            nextSample += MoneySampleSeconds;
        }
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

    /// <summary>Buildings the farm can unlock (sale shelves come with machines) and upgrade levels its points sell.</summary>
    (int buildings, int upgradeLevels) Totals()
    {
        var m = Game_.instance.buildingsManager;
        int buildings = m.machines.Length + m.trucks.Length + m.strawberryTrees.Length + m.orangeTrees.Length + m.blueberryTrees.Length;
        var points = new List<UpgradePoint_>();
        Scene.FindBehaviours(points);
        return (buildings, points.Count * (Game_.instance.upgrades.maxLevel - 1));
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("purchases");
        foreach (var p in Purchases)
        {
            writer.WriteStartObject();
            writer.WriteNumber("t", Math.Round(p.Time, 1));
            writer.WriteString("what", p.What);
            writer.WriteNumber("money", p.MoneyAfter);
            writer.WriteString("kind", p.Building ? "building" : "upgrade");
            writer.WriteEndObject();
        }
        writer.WriteEndArray();

        var (buildings, levels) = Totals();
        writer.WriteStartObject("timeline");
        writer.WriteNumber("buildingsTotal", buildings);
        writer.WriteNumber("upgradeLevelsTotal", levels);
        writer.WriteNumber("moneySampleSeconds", MoneySampleSeconds);
        writer.WriteStartArray("money");
        foreach (var m in MoneySamples) writer.WriteNumberValue(m);
        writer.WriteEndArray();
        writer.WriteStartArray("interstitials");
        foreach (var t in Interstitials) writer.WriteNumberValue(Math.Round(t, 1));
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
