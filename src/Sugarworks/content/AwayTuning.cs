namespace Sugarworks.Content;

/// <summary>
/// The farm's time while the game is closed: how much of it the next start runs through the game,
/// and at what step. The step was chosen by running the same farm for the same time at the
/// play step and at this one: sales and coins agree within a few percent.
/// </summary>
public static class AwayTuning
{
    /// <summary>Most time away that is run, in seconds: four hours; a longer absence counts as four hours.</summary>
    public const double MaxSeconds = 4 * 3600;
    /// <summary>A shorter absence than this (a quick restart) runs nothing.</summary>
    public const double MinSeconds = 60;
    /// <summary>Frame length of the time away, in seconds; physics steps at the same length.</summary>
    public const float StepSeconds = 0.25f;
    /// <summary>How long the card's summary stays on screen once the time away has run, in seconds of play.</summary>
    public const float SummarySeconds = 12f;
}
