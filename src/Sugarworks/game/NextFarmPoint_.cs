using System.Globalization;
using System.Text;
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>
/// A finished farm opens the next one. Once every building is bought and every upgrade is at its
/// top, the point by the shop gate shows; standing on it asks first, since the next farm starts
/// over. Taking it notes the finished farm, clears the progress record and the stock, and moves
/// on through the interface's next-level action (which counts the farm and reloads).
/// </summary>
public sealed class NextFarmPoint_ : Behaviour, IReportContributor
{
    /// <summary>The controller of this behaviour's own scene, whichever scene ran last on the thread.</summary>
    Game_ Game => (Game_)Scene.Controller!;

    /// <summary>The farms finished so far, one line each: number, name, seconds played in the session that finished it, and when.</summary>
    public const string FinishedFarmsKey = "finishedFarms";
    /// <summary>Most finished farms kept in the list; the oldest go first.</summary>
    public const int FinishedFarmsKept = 100;

    /// <summary>This farm's name and its number (1 for the first), set by the scene.</summary>
    public string farmName = "";
    public int farmNumber = 1;
    /// <summary>What shows while the point is open: its mat and sign.</summary>
    public SceneObject look = null!;
    /// <summary>The point's touch volume, on while the point is open.</summary>
    public TriggerVolume volume = null!;
    /// <summary>The question on screen, and its two answers.</summary>
    public SceneObject confirmCard = null!;
    public Button confirmButton = null!;
    public Button stayButton = null!;

    bool open;

    /// <summary>The next farm was chosen here: the scene is about to reload onto it.</summary>
    public bool Confirmed { get; private set; }
    /// <summary>The built-in player takes the point when it opens (balance runs over several farms); set by the scene.</summary>
    public bool autopilotTakes;

    /// <summary>The point shows: the farm is finished.</summary>
    public bool IsOpen => open;
    /// <summary>The question is on screen: the character stands on the open point.</summary>
    public bool IsAsking => confirmCard.ActiveSelf;

    protected override void OnStart()
    {
        confirmButton.AddListener(Confirm);
        stayButton.AddListener(Decline);
        Show(false);
        confirmCard.SetActive(false);
    }

    protected override void OnFrame()
    {
        var game = Game;
        bool finished = game.saveSystem.StockRestored && LevelsLeft(game) == 0 && BuildingsLeft(game) == 0;
        if (finished != open) Show(finished);
    }

    void Show(bool shown)
    {
        open = shown;
        look.SetActive(shown);
        volume.Enabled = shown;
        if (!shown) confirmCard.SetActive(false);
    }

    protected override void OnTriggerStart(SceneObject other)
    {
        if (open && other == Game.player.SceneObject) confirmCard.SetActive(true);
    }

    protected override void OnTriggerStop(SceneObject other)
    {
        if (other == Game.player.SceneObject) confirmCard.SetActive(false);
    }

    /// <summary>Buildings still to buy: machines (with their shelves), trucks and trees.</summary>
    public static int BuildingsLeft(Game_ game)
    {
        var u = game.upgrades;
        var m = game.buildingsManager;
        return Left(m.machines.Length, u.machinesUnlocked) + Left(m.shelves.Length, u.shelfsUnlocked) + Left(m.trucks.Length, u.trucksUnlocked)
            + Left(m.strawberryTrees.Length, u.strawberryTreesUnlocked) + Left(m.orangeTrees.Length, u.orangeTreesUnlocked)
            + Left(m.blueberryTrees.Length, u.blueberryTreesUnlocked);
    }

    /// <summary>Upgrade levels still to buy, over all six upgrades.</summary>
    public static int LevelsLeft(Game_ game)
    {
        var u = game.upgrades;
        int top = u.TopLevel;
        return Left(top, u.machineSpeedLevel) + Left(top, u.unloadSpeedLevel) + Left(top, u.machineItensLevel)
            + Left(top, u.holdItensLevel) + Left(top, u.helpersLevel) + Left(top, u.characterSpeedLevel);
    }

    static int Left(int all, int have) => Math.Max(0, all - have);

    /// <summary>Starts the next farm: notes this one, clears record and stock, then counts the farm and reloads.</summary>
    public void Confirm()
    {
        if (!open || Confirmed) return;
        Confirmed = true;
        var game = Game;
        game.saveSystem.Leave();
        var settings = Scene.Services.Settings;
        NoteFinished(settings, farmNumber, farmName, Scene.Clock.Time, Scene.Services.UtcNow());
        settings.DeleteKey(SaveSystem_.SaveKey);
        settings.DeleteKey(SaveSystem_.StockKey);
        confirmCard.SetActive(false);
        game.uiManager.NextLevel();
    }

    public void Decline() => confirmCard.SetActive(false);

    /// <summary>A finished farm as noted.</summary>
    public readonly record struct FinishedFarm(int Number, string Name, double Seconds, string When);

    public static void NoteFinished(ISettingsStore settings, int number, string name, double seconds, DateTime utcNow)
    {
        var farms = FinishedFarms(settings);
        farms.Add(new FinishedFarm(number, name, Math.Round(seconds, 1), utcNow.ToString("O", CultureInfo.InvariantCulture)));
        if (farms.Count > FinishedFarmsKept) farms.RemoveRange(0, farms.Count - FinishedFarmsKept);
        var text = new StringBuilder();
        foreach (var f in farms)
            text.Append(CultureInfo.InvariantCulture, $"{f.Number}\t{Clean(f.Name)}\t{f.Seconds:0.0}\t{f.When}\n");
        settings.SetString(FinishedFarmsKey, text.ToString());
    }

    static string Clean(string name) => name.Replace('\t', ' ').Replace('\n', ' ');

    /// <summary>The finished farms as stored; a line that cannot be read is left out.</summary>
    public static List<FinishedFarm> FinishedFarms(ISettingsStore settings)
    {
        var farms = new List<FinishedFarm>();
        foreach (var line in settings.GetString(FinishedFarmsKey).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 4
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)
                && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds))
                farms.Add(new FinishedFarm(number, parts[1], seconds, parts[3]));
        }
        return farms;
    }

    /// <summary>"farms": this farm's number and name, what is left to open the next, and the farms finished before.</summary>
    public void WriteReport(Utf8JsonWriter writer)
    {
        var game = Game;
        writer.WriteStartObject("farms");
        writer.WriteNumber("number", farmNumber);
        writer.WriteString("name", farmName);
        writer.WriteNumber("currentLevel", Scene.Services.Settings.GetInt(Levels_.CurrentLevelKey, 0));
        writer.WriteNumber("buildingsLeft", BuildingsLeft(game));
        writer.WriteNumber("upgradeLevelsLeft", LevelsLeft(game));
        writer.WriteBoolean("nextFarmOpen", open);
        writer.WriteStartArray("finished");
        foreach (var f in FinishedFarms(Scene.Services.Settings))
        {
            writer.WriteStartObject();
            writer.WriteNumber("number", f.Number);
            writer.WriteString("name", f.Name);
            writer.WriteNumber("seconds", f.Seconds);
            writer.WriteString("when", f.When);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
