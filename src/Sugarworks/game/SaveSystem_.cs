using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// Writes money and progress record as one compact JSON text under "saveObject", and the farm's
/// stock (<see cref="FarmStock"/>) under "stock", and restores both at start-up: the record at
/// once, the stock when the saved buildings are shown. A stored text that cannot be read is kept
/// once, out of the settings every save writes (<see cref="DamagedCopies"/>), before anything else is
/// written; a bad record starts a fresh game, a bad stock an empty farm, and either never
/// touches the other.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes only into the record's own buffer, kept for every save; there is nothing to release.")]
public sealed class SaveSystem_
{
    public const string SaveKey = "saveObject";
    public const string StockKey = "stock";
    /// <summary>How long the player is told that the save could not be read.</summary>
    public const float DamagedNoticeSeconds = 6f;
    public const string DamagedNotice = "Your saved progress could not be read. A copy was kept; starting fresh.";
    public const string DamagedStockNotice = "The farm's stock could not be read. A copy was kept; the racks and piles start empty.";
    // Tells a stored number from a stored text, which the settings store keeps apart.
    const string NotAText = "\u0000not a text";
    /// <summary>
    /// Room the settings store makes at the load for the texts every save sets, in bytes: a whole
    /// farm's record is about 300, its stock about 1,500.
    /// </summary>
    public const int RecordTextRoom = 1024, StockTextRoom = 8 * 1024;

    /// <summary>The unit that is written and read: the money and the live progress record.</summary>
    public sealed class SaveObject
    {
        public int money;
        public Upgrades_ upgrades;

        public SaveObject(int money, Upgrades_ upgrades)
        {
            this.money = money;
            this.upgrades = upgrades;
        }
    }

    readonly Game_ game;
    readonly FarmStock stock;
    readonly SaveClock clock = new();
    // The record's text is written into one buffer kept for every save.
    readonly SaveObject record = new(0, null!);
    readonly ArrayBufferWriter<byte> recordText = new(512);
    readonly Utf8JsonWriter recordWriter;
    readonly List<string> problems = new();
    // Until the stored stock is on the farm, the stored text is the farm's stock: saves keep it.
    bool stockRestored;
    // The farm was left for the next one: what it still holds must not be written over the fresh start.
    bool left;

    ISettingsStore Settings => game.Scene.Services.Settings;

    /// <summary>What went wrong reading the saves at this start, one line each (the headless host prints them).</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>The stored stock has been laid onto the farm (or found missing or damaged); from now on saves write the live stock.</summary>
    public bool StockRestored => stockRestored;

    public SaveSystem_(Game_ game)
    {
        this.game = game;
        stock = new FarmStock(game);
        recordWriter = new Utf8JsonWriter(recordText);
    }

    /// <summary>Hands the record and the stock to the settings store as UTF-8 from reused buffers: a save makes no strings.</summary>
    public void Save()
    {
        if (left) return;
        var settings = Settings;
        record.money = game.Money;
        record.upgrades = game.upgrades;
        settings.SetUtf8String(SaveKey, JsonRecords.WriteUtf8(record, SaveJsonContext.Default.SaveObject, recordWriter, recordText));
        if (stockRestored) settings.SetUtf8String(StockKey, stock.CaptureUtf8());
        clock.Stamp(settings, game.Scene.Services.UtcNow());
    }

    /// <summary>Wall-clock seconds from the last save to this start, read at the load; 0 when there is none to trust.</summary>
    public double SecondsSinceSave { get; private set; }

    /// <summary>The farm is left for the next one: from now on this scene writes nothing.</summary>
    public void Leave() => left = true;

    /// <summary>Applies the stored record at once, then completes one frame later.</summary>
    public IEnumerator<Wait> Load()
    {
        var settings = Settings;
        // Copies an older game kept inside the settings would be written again by every save.
        DamagedCopies.MoveOut(settings, SaveKey);
        DamagedCopies.MoveOut(settings, StockKey);
        ReadTimeSinceSave(settings);
        if (settings.HasKey(SaveKey))
        {
            string text = StoredText(settings, SaveKey);
            var record = TryParse(text);
            if (record != null)
            {
                game.Money = record.money;
                record.upgrades.prices = game.priceManager;
                game.upgrades = record.upgrades;
            }
            else
            {
                string kept = DamagedCopies.Keep(settings, SaveKey, text, "the saved progress is not a record this game reads", DateTime.UtcNow);
                problems.Add($"The saved progress could not be read; it was kept as {kept} and the game starts fresh.");
                game.uiManager.ShowNotice(DamagedNotice, DamagedNoticeSeconds);
            }
        }
        yield return Wait.NextFrame;
    }

    /// <summary>Shows the unlocked buildings, hires the saved helpers and lays the saved stock back onto the farm.</summary>
    public void Initialize()
    {
        game.buildingsManager.LoadBuildingsUnlocked();
        game.SpawnHelpers();
        RestoreStock();
        // What the saves in play will need is made now: the farm's places, the store's buffers.
        stock.LookUpPlaces();
        Settings.ReserveUtf8(SaveKey, RecordTextRoom);
        Settings.ReserveUtf8(StockKey, StockTextRoom);
        Settings.ReserveUtf8(SaveClock.SavedAtKey, SaveClock.StampRoom);
    }

    void ReadTimeSinceSave(ISettingsStore settings)
    {
        var now = game.Scene.Services.UtcNow();
        SecondsSinceSave = SaveClock.SecondsSince(settings, now, out string? damaged);
        if (damaged == null) return;
        string kept = DamagedCopies.Keep(settings, SaveClock.SavedAtKey, damaged, "it is not a time of a save this game wrote", now);
        settings.DeleteKey(SaveClock.SavedAtKey);
        problems.Add($"The time of the last save could not be read; it was kept as {kept} and no time away is counted.");
    }

    void RestoreStock()
    {
        var settings = Settings;
        stockRestored = true;
        if (!settings.HasKey(StockKey)) return;
        string text = StoredText(settings, StockKey);
        if (FarmStock.TryRestore(game, text, out string? why)) return;

        string kept = DamagedCopies.Keep(settings, StockKey, text, $"the farm's stock could not be restored: {why}", DateTime.UtcNow);
        problems.Add($"The farm's stock could not be restored ({why}); it was kept as {kept} and the farm starts empty.");
        // One notice: a damaged record already told the player the farm starts over.
        if (problems.Count == 1) game.uiManager.ShowNotice(DamagedStockNotice, DamagedNoticeSeconds);
        settings.SetString(StockKey, stock.Capture());
    }

    /// <summary>The stored value as text; a number stored where a text belongs is kept as its digits.</summary>
    static string StoredText(ISettingsStore settings, string key)
    {
        string text = settings.GetString(key, NotAText);
        return ReferenceEquals(text, NotAText) ? settings.GetInt(key).ToString(CultureInfo.InvariantCulture) : text;
    }

    public static string ToJson(SaveObject record) => JsonRecords.Write(record, SaveJsonContext.Default.SaveObject);

    /// <summary>The record in <paramref name="text"/>, made safe to use; null when it cannot be read or has no "upgrades" object.</summary>
    public static SaveObject? TryParse(string text)
    {
        if (!JsonRecords.TryRead(text, SaveJsonContext.Default.SaveObject, out var record) || record?.upgrades == null) return null;
        record.upgrades.Sanitize();
        record.money = Math.Max(0, record.money);
        return record;
    }
}
