using Sugarworks.Economy;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Economy;

/// <summary>The farm started from a chosen record, with handles on its purchase points.</summary>
public sealed class EconomyWorld
{
    /// <param name="prices">Changes the farm's price curves before it starts, for prices of a test's own.</param>
    /// <param name="settings">Fills the settings store before the farm starts (the tutorial's keys, say).</param>
    public EconomyWorld(int money = Game_.StartMoney, Action<Upgrades_>? record = null, Action<PriceManager_>? prices = null, Action<ISettingsStore>? settings = null)
    {
        Store = new CountingSettingsStore();
        settings?.Invoke(Store);
        if (record != null)
        {
            var upgrades = new Upgrades_();
            record(upgrades);
            Store.SetString(SaveSystem_.SaveKey, SaveSystem_.ToJson(new SaveSystem_.SaveObject(money, upgrades)));
        }
        World = new FarmWorld(Store);
        prices?.Invoke(World.Scene.FindBehaviour<PriceManager_>()!);
        World.Begin();
        if (record == null) Game.Money = money;
        // The load completes one frame after creation and places the first points; one more starts them.
        World.Frames(2);
        Store.Writes.Clear();
    }

    public FarmWorld World { get; }
    public CountingSettingsStore Store { get; }
    public Game_ Game => World.Game;
    public Upgrades_ Record => Game.upgrades;
    public BuildingsManager_ Buildings => Game.buildingsManager;
    public RecordingAnalytics Analytics => World.Analytics;
    public RecordingAdService Ads => World.Ads;
    public double Time => World.Scene.Clock.Time;

    public void Frames(int count) => World.Frames(count);

    public void RunFor(double seconds) => World.RunUntil(Time + seconds);

    /// <summary>The live building points, oldest first (a point removed this frame still counts until the frame ends).</summary>
    public List<BuildingPoint_> Points()
    {
        var all = new List<BuildingPoint_>();
        World.Scene.FindBehaviours(all);
        all.RemoveAll(p => p.SceneObject.IsDestroyed);
        return all;
    }

    /// <summary>The newest point of a kind (a bought machine point lingers beside its successor).</summary>
    public BuildingPoint_? Point(BuildingType type) => Points().FindLast(p => p.buildingType == type && !p.SceneObject.IsDestroyPending);

    public UpgradePoint_ Upgrade(UpgradeType type)
    {
        var all = new List<UpgradePoint_>();
        World.Scene.FindBehaviours(all);
        return all.Single(p => p.type == type);
    }

    /// <summary>Stands on a point until its fill has had time to complete, plus a frame.</summary>
    public void Buy(BuildingPoint_ point)
    {
        point.BuildingPointEnter();
        RunFor(point.timeToBuy + 3 * FarmWorld.Step);
    }

    public void Buy(UpgradePoint_ point)
    {
        point.BuildingPointEnter();
        RunFor(point.timeToBuy + 3 * FarmWorld.Step);
        point.BuildingPointExit();
    }

    public string? StoredRecord => Store.HasKey(SaveSystem_.SaveKey) ? Store.GetString(SaveSystem_.SaveKey) : null;

    /// <summary>The money and record as the store holds them now.</summary>
    public SaveSystem_.SaveObject Stored => SaveSystem_.TryParse(StoredRecord!)!;
}
