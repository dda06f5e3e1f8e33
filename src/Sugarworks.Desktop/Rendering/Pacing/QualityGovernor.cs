namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// Chooses the quality step the window draws at. "high" and "low" hold their step; "auto" watches
/// the 95th-percentile frame of the last two seconds and steps down the ladder when it passes the
/// 60 fps budget, back up when there is clear headroom. A step it had to leave is tried again only
/// after a wait that doubles each time it fails, so a machine on the edge does not flicker. A step
/// down is judged by what it saved: one that took less than a tenth off the frames it was taken for
/// is left again at once (a blurred picture for nothing) and tried again only after such a wait.
/// A step to a smaller, blurred picture must show that saving twice running: on a machine busy with
/// other work the frames swing by more than a tenth from one judgement to the next by themselves.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>One frame at 60 fps, in milliseconds.</summary>
    public const double BudgetMs = 1000.0 / 60;
    /// <summary>
    /// Auto steps up only while the 95th-percentile frame is below this, three quarters of the
    /// budget: the step above costs a quarter more at most (the edge filter over plain full size, or
    /// full size over the first smaller picture), so it still fits.
    /// </summary>
    public const double HeadroomMs = 12.5;
    /// <summary>Frames after the start (first-time code paths, loading) that are not judged…</summary>
    public const int WarmupFrames = 90;
    /// <summary>…or this many seconds of them, whichever comes first, so a slow machine is not left waiting.</summary>
    const double WarmupSeconds = 1.5;
    /// <summary>Judge the recent frames every this many frames or this many seconds, whichever comes first.</summary>
    const int JudgeEvery = 30;
    const double JudgeEverySeconds = 0.5;
    /// <summary>A step is judged on two seconds of its frames (the ring's 120 at 60 fps, fewer on a slow machine, but at least this many).</summary>
    const double JudgedSeconds = 2;
    const int FewestJudgedFrames = 10;
    /// <summary>Seconds before a step that was left is tried again, doubled per failure there.</summary>
    const double RetrySeconds = 5;
    const double LongestRetrySeconds = 160;
    /// <summary>The least share of the 95th-percentile frame a step down must save to be kept.</summary>
    public const double LeastSaving = 0.1;
    /// <summary>Judgements running a step to a smaller picture must save <see cref="LeastSaving"/> in to be kept.</summary>
    const int BlurredSavingsToShow = 2;

    readonly QualityStep[] ladder;
    readonly int[] failures;
    /// <summary>Per step: how often stepping down to it saved too little, and until when (in seconds seen) it is not tried.</summary>
    readonly int[] noGain;
    readonly double[] barredUntil;
    /// <summary>The 95th-percentile frame that made auto step down to the current step, until that step has shown its saving; 0 otherwise.</summary>
    double steppedDownFromMs;
    /// <summary>Judgements the current step down has still to pass before it is kept.</summary>
    int savingsToShow;
    int index;
    long framesSeen;
    double secondsSeen;
    double secondsOnStep;
    int framesSinceJudged;
    double secondsSinceJudged;
    bool warm;

    /// <param name="highStep">The step "high" holds: the chosen smoothing at full size (the top of the ladder unless said).</param>
    public QualityGovernor(QualityStep[] ladder, string mode, int autoStart, int highStep = 0)
    {
        this.ladder = ladder;
        failures = new int[ladder.Length];
        noGain = new int[ladder.Length];
        barredUntil = new double[ladder.Length];
        this.highStep = Math.Clamp(highStep, 0, ladder.Length - 1);
        Mode = RenderQuality.ModeOr(mode);
        index = IndexFor(Mode, Math.Clamp(autoStart, 0, ladder.Length - 1));
    }

    readonly int highStep;

    public string Mode { get; private set; }
    public QualityStep Current => ladder[index];
    public int Index => index;
    public IReadOnlyList<QualityStep> Ladder => ladder;
    /// <summary>How often auto changed the step this run.</summary>
    public int Changes { get; private set; }

    int IndexOfLow()
    {
        for (int i = 0; i < ladder.Length; i++)
            if (ladder[i] == RenderQuality.LowStep) return i;
        return ladder.Length - 1;
    }

    /// <summary>Switches mode at once ("auto" carries on from the step in use); true when the step changed.</summary>
    public bool SetMode(string mode)
    {
        Mode = RenderQuality.ModeOr(mode);
        return MoveTo(IndexFor(Mode, index));
    }

    /// <summary>The step a mode holds: "high" and "low" their own, "auto" <paramref name="autoIndex"/>.</summary>
    int IndexFor(string mode, int autoIndex) => mode switch
    {
        RenderQuality.High => highStep,
        RenderQuality.Low => IndexOfLow(),
        _ => autoIndex,
    };

    /// <summary>
    /// Called once per frame after the frame was counted in <paramref name="times"/>; true when the
    /// step changed. The recent frames are forgotten at the end of the start and at every change,
    /// so a step is judged only on frames drawn with it.
    /// </summary>
    public bool Update(FrameTimes times, double frameSeconds)
    {
        framesSeen++;
        secondsSeen += frameSeconds;
        secondsOnStep += frameSeconds;
        framesSinceJudged++;
        secondsSinceJudged += frameSeconds;
        if (!warm)
        {
            if (framesSeen < WarmupFrames && secondsSeen < WarmupSeconds) return false;
            warm = true;
            times.ClearRecent();
            secondsOnStep = 0;
            return false;
        }
        if (Mode != RenderQuality.Auto) return false;
        bool enoughFrames = times.RecentCount >= FrameTimes.RecentFrames
            || (secondsOnStep >= JudgedSeconds && times.RecentCount >= FewestJudgedFrames);
        if (!enoughFrames || (framesSinceJudged < JudgeEvery && secondsSinceJudged < JudgeEverySeconds)) return false;
        framesSinceJudged = 0;
        secondsSinceJudged = 0;
        double p95 = times.RecentPercentile(0.95);
        int next = index;
        if (steppedDownFromMs > 0 && p95 > steppedDownFromMs * (1 - LeastSaving))
        {
            // The step down bought too little: back to the better picture, and this one waits.
            noGain[index]++;
            barredUntil[index] = secondsSeen + RetryWait(noGain[index]);
            next = index - 1;
        }
        else if (steppedDownFromMs > 0 && --savingsToShow > 0)
        {
            // Judged again on frames of its own.
            times.ClearRecent();
            secondsOnStep = 0;
            return false;
        }
        else if (p95 > BudgetMs && index < ladder.Length - 1 && secondsSeen >= barredUntil[index + 1])
        {
            failures[index]++;
            next = index + 1;
        }
        else if (p95 < HeadroomMs && index > 0 && secondsOnStep >= RetryWaitAfterFailures(index - 1)) next = index - 1;
        bool down = next > index;
        steppedDownFromMs = 0;
        if (!MoveTo(next)) return false;
        // The first judgements of the new step tell what it saved.
        if (down)
        {
            steppedDownFromMs = p95;
            savingsToShow = ladder[next].Scale < ladder[next - 1].Scale ? BlurredSavingsToShow : 1;
        }
        times.ClearRecent();
        return true;
    }

    double RetryWaitAfterFailures(int step) => RetryWait(failures[step]);

    static double RetryWait(int times) => Math.Min(LongestRetrySeconds, RetrySeconds * Math.Pow(2, times));

    bool MoveTo(int next)
    {
        if (next == index) return false;
        index = next;
        secondsOnStep = 0;
        steppedDownFromMs = 0;
        Changes++;
        return true;
    }
}
