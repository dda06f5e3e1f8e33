using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// Writes money and progress record as one compact JSON text under "saveObject" and restores
/// them at start-up. A stored text that cannot be read is kept aside under "saveObject.damaged"
/// before anything else is written, and the game starts from a fresh record.
/// </summary>
public sealed class SaveSystem_
{
    public const string SaveKey = "saveObject";
    public const string DamagedKey = "saveObject.damaged";
    /// <summary>How long the player is told that the save could not be read.</summary>
    public const float DamagedNoticeSeconds = 6f;
    public const string DamagedNotice = "Your saved progress could not be read. A copy was kept; starting fresh.";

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

    static ISettingsStore Settings => Game_.instance.Scene.Services.Settings;

    public void Save()
    {
        var game = Game_.instance;
        Settings.SetString(SaveKey, ToJson(new SaveObject(game.Money, game.upgrades)));
    }

    /// <summary>Applies the stored record at once, then completes one frame later.</summary>
    public IEnumerator<Wait> Load()
    {
        var settings = Settings;
        if (settings.HasKey(SaveKey))
        {
            var game = Game_.instance;
            string text = settings.GetString(SaveKey);
            var record = TryParse(text);
            if (record != null)
            {
                game.Money = record.money;
                game.upgrades = record.upgrades;
            }
            else
            {
                settings.SetString(DamagedKey, text);
                game.uiManager.ShowNotice(DamagedNotice, DamagedNoticeSeconds);
            }
        }
        yield return Wait.NextFrame;
    }

    /// <summary>Shows the unlocked buildings and hires the saved helpers.</summary>
    public void Initialize()
    {
        Game_.instance.buildingsManager.LoadBuildingsUnlocked();
        Game_.instance.SpawnHelpers();
    }

    public static string ToJson(SaveObject record) => JsonRecords.Write(record, SaveJsonContext.Default.SaveObject);

    /// <summary>The record in <paramref name="text"/>, made safe to use; null when it cannot be read or has no "upgrades" object.</summary>
    public static SaveObject? TryParse(string text)
    {
        if (!JsonRecords.TryRead(text, SaveJsonContext.Default.SaveObject, out var record) || record?.upgrades == null) return null;
        record.upgrades.Sanitize();
        return record;
    }
}
