using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Game;

/// <summary>
/// The farm keeps working while the game is closed. Once the saved farm is laid out, the time
/// since the last save (or the host's <c>--away</c>) is run through the game itself before play,
/// at a coarser step: the character stands where it starts and touches nothing, trucks, trees,
/// machines, helpers and customers do what they always do, and coins paid land on the piles.
/// The host drives it (<see cref="Advance"/>) between its own frames; the welcome card shows
/// the progress, then what happened.
/// </summary>
public sealed class TimeAway_ : Behaviour, IReportContributor
{
    /// <summary>The controller of this behaviour's own scene, whichever scene ran last on the thread.</summary>
    Game_ Game => (Game_)Scene.Controller!;

    /// <summary>Most time away that is run, in seconds.</summary>
    public double maxSeconds;
    /// <summary>Less time away than this runs nothing.</summary>
    public double minSeconds;
    /// <summary>Frame and physics step of the time away, in seconds.</summary>
    public float stepSeconds = 0.25f;
    /// <summary>Seconds of play the summary stays on the card.</summary>
    public float summarySeconds = 12f;
    /// <summary>The welcome card: shown while the time away runs and with its summary after.</summary>
    public SceneObject? card;
    public Label? cardText;
    /// <summary>The progress bar's fill, grown from the left up to <see cref="cardBarWidth"/>.</summary>
    public Image? cardBar;
    public float cardBarWidth;

    // Ticks between two looks at the wall clock: a tick of a whole farm is some tens of microseconds.
    const int TicksPerClockLook = 16;

    double? hostSeconds;
    double secondsAsked, secondsToRun, secondsRun, wallSeconds;
    int soldAtStart, coinsAtStart, productsSold, coinsLaid;
    float savedFixedStep;
    bool running, finished;
    TriggerVolume? playerBody;
    Autopilot_? autopilot;

    /// <summary>The host asks for this much time away in place of the stored time (<c>--away</c>).</summary>
    public void AskFor(double seconds) => hostSeconds = Math.Max(0, seconds);

    public double SecondsAsked => secondsAsked;
    public double SecondsRun => secondsRun;
    public int ProductsSold => productsSold;
    public int CoinsLaid => coinsLaid;
    public double WallSeconds => wallSeconds;
    public bool IsRunning => running;
    public bool IsFinished => finished;
    /// <summary>What the card says once the time away has run; empty before.</summary>
    public string Summary { get; private set; } = "";

    /// <summary>The saved farm is laid out and there is time away to run: the host should call <see cref="Advance"/>.</summary>
    public bool IsDue
    {
        get
        {
            if (finished) return false;
            if (running) return true;
            var save = Game.saveSystem;
            if (save == null || !save.StockRestored) return false;
            secondsAsked = hostSeconds ?? save.SecondsSinceSave;
            secondsToRun = SecondsToRun(secondsAsked, minSeconds, maxSeconds);
            if (secondsToRun > 0) return true;
            finished = true;
            return false;
        }
    }

    /// <summary>How much of <paramref name="asked"/> seconds away is run: nothing below the least, never more than the most.</summary>
    public static double SecondsToRun(double asked, double least, double most)
    {
        if (!double.IsFinite(asked) || asked < least || asked <= 0) return double.IsPositiveInfinity(asked) ? most : 0;
        return Math.Min(asked, most);
    }

    /// <summary>
    /// Runs the time away for up to <paramref name="wallBudgetSeconds"/> of wall time; true while
    /// some is left. The host calls it between frames, never inside one.
    /// </summary>
    public bool Advance(double wallBudgetSeconds)
    {
        if (!IsDue) return false;
        if (!running) Begin();
        long started = Stopwatch.GetTimestamp();
        var scene = Scene;
        for (int tick = 1; secondsRun < secondsToRun; tick++)
        {
            float dt = (float)Math.Min(stepSeconds, secondsToRun - secondsRun);
            HoldStill(scene.Input);
            scene.Tick(dt);
            secondsRun += dt;
            if (tick % TicksPerClockLook == 0 && Stopwatch.GetElapsedTime(started).TotalSeconds >= wallBudgetSeconds) break;
        }
        wallSeconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
        ShowProgress();
        if (secondsRun < secondsToRun) return true;
        End();
        return false;
    }

    void Begin()
    {
        running = true;
        var game = Game;
        soldAtStart = game.clientSpawner.ProductsSold;
        coinsAtStart = game.clientSpawner.CoinsPaid;
        savedFixedStep = Scene.Clock.FixedDeltaTime;
        Scene.Clock.FixedDeltaTime = stepSeconds;
        // The character stands at its spawn and touches nothing; the built-in player waits too.
        playerBody = game.player.GetBehaviour<TriggerVolume>();
        if (playerBody != null) playerBody.Enabled = false;
        autopilot = Scene.FindBehaviour<Autopilot_>();
        if (autopilot != null) autopilot.Enabled = false;
        card?.SetActive(true);
        if (cardText != null) cardText.Text = "Welcome back! Your farm kept working while you were away…";
    }

    void End()
    {
        running = false;
        finished = true;
        Scene.Clock.FixedDeltaTime = savedFixedStep;
        if (playerBody != null) playerBody.Enabled = true;
        if (autopilot != null) autopilot.Enabled = true;
        HoldStill(Scene.Input);
        var spawner = Game.clientSpawner;
        productsSold = spawner.ProductsSold - soldAtStart;
        coinsLaid = spawner.CoinsPaid - coinsAtStart;
        Summary = SummaryOf(secondsRun, productsSold, coinsLaid);
        if (cardText != null) cardText.Text = Summary;
        // The bar and its track go; the words stay.
        if (cardBar != null) (cardBar.Transform.Parent?.SceneObject ?? cardBar.SceneObject).SetActive(false);
        // The coins on the piles and the emptied shelves are what the next start finds.
        Game.saveSystem.Save();
        if (card != null) StartRoutine(HideCardAfter(summarySeconds));
    }

    IEnumerator<Wait> HideCardAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        card!.SetActive(false);
    }

    void ShowProgress()
    {
        if (cardBar == null || secondsToRun <= 0) return;
        float done = (float)Math.Clamp(secondsRun / secondsToRun, 0, 1);
        cardBar.Size = new System.Numerics.Vector2(cardBarWidth * done, cardBar.Size.Y);
    }

    static void HoldStill(InputState input)
    {
        input.Stick = default;
        input.PointerDown = false;
        input.PointerHeld = false;
        input.PointerUp = false;
        input.Zoom = 0;
    }

    /// <summary>The card's words for what happened while the game was closed.</summary>
    public static string SummaryOf(double seconds, int sold, int coins)
    {
        string away = $"While you were away ({Duration(seconds)})";
        if (sold == 0) return away + ": nothing was sold. Stock the shelves and hire helpers to keep the shop selling.";
        return string.Create(CultureInfo.InvariantCulture,
            $"{away}: {sold:N0} {(sold == 1 ? "candy" : "candies")} sold, {coins:N0} {(coins == 1 ? "coin waits" : "coins wait")} by the shelves");
    }

    /// <summary>A time away in plain words: "45 min", "2 h", "1 h 12 min".</summary>
    public static string Duration(double seconds)
    {
        int minutes = (int)Math.Round(Math.Max(0, seconds) / 60);
        int hours = minutes / 60;
        minutes %= 60;
        if (hours == 0) return $"{Math.Max(1, minutes)} min";
        return minutes == 0 ? $"{hours} h" : $"{hours} h {minutes} min";
    }

    public void WriteReport(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("away");
        writer.WriteNumber("secondsAsked", Math.Round(secondsAsked, 3));
        writer.WriteNumber("secondsRun", Math.Round(secondsRun, 3));
        writer.WriteNumber("productsSold", productsSold);
        writer.WriteNumber("coinsLaid", coinsLaid);
        writer.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
        writer.WriteNumber("stepSeconds", stepSeconds);
        writer.WriteEndObject();
    }
}
