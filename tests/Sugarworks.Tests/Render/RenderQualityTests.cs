using Sugarworks.Desktop;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Render;

public class FrameTimesTests
{
    [Theory]
    [InlineData(0.50, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.00, 100)]
    public void PercentilesOfTheRunAreTheNearestRankToTheBinWidth(double share, double expected)
    {
        var times = new FrameTimes();
        // Out of order, so nothing depends on frames arriving sorted.
        for (int i = 100; i >= 1; i--) times.Add(i);
        // With costs of 1 to 100 ms, the nearest rank for 0.95 is the 95th frame, 95 ms. The
        // histogram may answer up to one bin above that, and the tiny margin absorbs
        // floating-point rounding.
        Assert.InRange(times.Percentile(share), expected - 1e-9, expected + FrameTimes.BinMs + 1e-9);
        Assert.Equal(100, times.MaxMs);
    }

    [Fact]
    public void AFrameLongerThanTheHistogramStillSetsTheExactMaximum()
    {
        var times = new FrameTimes();
        for (int i = 0; i < 99; i++) times.Add(10);
        times.Add(900);
        // Share 1.0 falls on the 100th frame, the 900 ms one, and must come back exactly, not as a
        // bin edge. Share 0.99 falls on the 99th, which still cost 10 ms.
        Assert.Equal(900, times.Percentile(1.0));
        Assert.InRange(times.Percentile(0.99), 10, 10 + FrameTimes.BinMs);
    }

    [Fact]
    public void TheSettledMaximumLeavesOutTheFirstSecondsFramesButTheRunsMaximumDoesNot()
    {
        var times = new FrameTimes();
        times.Add(80, settled: false);
        times.Add(12);
        times.Add(30);
        times.Add(14);
        Assert.Equal(80, times.MaxMs);
        Assert.Equal(30, times.SettledMaxMs);
        Assert.Equal(4, times.Count);
    }

    [Fact]
    public void TheRecentPercentileSeesOnlyTheLatestFramesAndForgetsThemOnRequest()
    {
        var times = new FrameTimes();
        for (int i = 0; i < 500; i++) times.Add(40);
        // This fills the recent window completely and pushes out every 40 ms frame. The whole-run
        // median stays at 40 only while RecentFrames is below 500, so that the slow frames remain
        // the majority.
        for (int i = 0; i < FrameTimes.RecentFrames; i++) times.Add(5);
        Assert.Equal(5, times.RecentPercentile(0.95));
        Assert.InRange(times.Percentile(0.5), 40, 40 + FrameTimes.BinMs);

        times.ClearRecent();
        Assert.Equal(0, times.RecentCount);
        // After clearing, a single frame decides the percentile: neither the earlier 5 ms frames
        // nor empty slots may count.
        times.Add(30);
        Assert.Equal(30, times.RecentPercentile(0.95));
    }
}

public class FramePacerTests
{
    [Fact]
    public void UncappedThereIsNeverTimeToSpareSoEachFrameOverlapsTheNextOnesPreparation()
    {
        var pacer = new FramePacer(targetFps: 0);
        // The first frame has no earlier one to measure from, so it reports zero; the next reports
        // the time since then.
        Assert.Equal(0, pacer.BeginFrame());
        Assert.False(pacer.HasSlack);
        pacer.EndFrame(wait: true);
        Assert.True(pacer.BeginFrame() > 0);
        Assert.False(pacer.HasSlack);
    }

    [Fact]
    public void CappedAFrameDoneWithinItsSlotHasSlackAndOneThatRanPastItHasNone()
    {
        // Quarter-second slots, on a clock the test moves.
        var time = new ManualTime();
        // A clock that has run a while, as the machine's has.
        time.Advance(TimeSpan.FromHours(1));
        var pacer = new FramePacer(targetFps: 4, time);
        pacer.StartClock();
        // The first slot starts when the first frame ends.
        pacer.BeginFrame();
        time.Advance(TimeSpan.FromMilliseconds(20));
        pacer.EndFrame(wait: true);
        time.Advance(TimeSpan.FromMilliseconds(10));
        Assert.Equal(0.03, pacer.BeginFrame(), 9);
        time.Advance(TimeSpan.FromMilliseconds(200));
        Assert.True(pacer.HasSlack, "200 ms into a 250 ms slot");
        time.Advance(TimeSpan.FromMilliseconds(100));
        Assert.False(pacer.HasSlack, "past the slot");
        pacer.EndFrame(wait: true);
        Assert.Equal(0.3, pacer.BeginFrame(), 9);
    }

    [Fact]
    public void TheSpinCoversTheLatestOversleepGrowingAtOnceAndFadingSlowlyWithinItsBounds()
    {
        var pacer = new FramePacer(targetFps: 60);
        // Until a sleep has been seen, the whole millisecond is spun.
        Assert.Equal(FramePacer.MaxSpinMs, pacer.SpinMs, 6);
        for (int i = 0; i < 200; i++) pacer.LearnOversleep(0.05);
        double calm = pacer.SpinMs;
        Assert.InRange(calm, 0.1, 0.2);
        // One late wake-up is feared at once, and still a few frames later.
        pacer.LearnOversleep(0.6);
        Assert.InRange(pacer.SpinMs, 0.7 - 1e-9, 0.7 + 1e-9);
        for (int i = 0; i < 5; i++) pacer.LearnOversleep(0.05);
        Assert.InRange(pacer.SpinMs, 0.5, 0.7);
        // A wake-up later than the spin's bound is spun for no longer than the bound; an early one counts as none.
        pacer.LearnOversleep(40);
        Assert.Equal(FramePacer.MaxSpinMs, pacer.SpinMs, 6);
        for (int i = 0; i < 400; i++) pacer.LearnOversleep(-3);
        Assert.InRange(pacer.SpinMs, 0.1 - 1e-9, calm);
    }
}

public class QualityGovernorTests
{
    /// <summary>
    /// Five steps, with index 0 the dearest and 4 the cheapest; the index assertions below rely on
    /// this order.
    /// </summary>
    static readonly QualityStep[] Ladder = RenderQuality.Ladder(windowMultisampled: true);

    /// <summary>Feeds frames of one cost through the governor the way the window does; returns the steps it changed to.</summary>
    static List<QualityStep> Play(QualityGovernor governor, FrameTimes times, double frameMs, int frames, bool untilChange = false) =>
        Play(governor, times, _ => frameMs, frames, untilChange);

    /// <summary>Feeds frames whose cost depends on the step drawn (by its place on the ladder).</summary>
    static List<QualityStep> Play(QualityGovernor governor, FrameTimes times, Func<int, double> frameMsAt, int frames, bool untilChange = false)
    {
        var changes = new List<QualityStep>();
        for (int i = 0; i < frames; i++)
        {
            times.Add(frameMsAt(governor.Index));
            if (!governor.Update(times, 1 / 60.0)) continue;
            changes.Add(governor.Current);
            if (untilChange) break;
        }
        return changes;
    }

    [Fact]
    public void TheLadderGoesFromMultisamplingThroughTheEdgeFilterToSmallerPictures()
    {
        Assert.Equal(new[] { "multisample@1", "filter@1", "off@1", "off@0.85", "off@0.7" }, Ladder.Select(s => s.ToString()));
        Assert.Equal(new[] { "filter@1", "off@1", "off@0.85", "off@0.7" }, RenderQuality.Ladder(false).Select(s => s.ToString()));
        // Only full-size drawing with the window's own smoothing goes straight to the window.
        Assert.Equal(new[] { false, true, true, true, true }, Ladder.Select(s => s.NeedsTarget(true)));
        // Without a multisampled window, plain full-size drawing is the only step that goes
        // straight to the window; the filter and both smaller scales need a target.
        Assert.Equal(new[] { true, false, true, true }, RenderQuality.Ladder(false).Select(s => s.NeedsTarget(false)));
    }

    [Theory]
    [InlineData(false, 1, "filter@1 off@0.85")]
    [InlineData(false, 0, "off@1 off@0.85")]
    [InlineData(false, 3, "filter@1 off@1")]
    [InlineData(true, 0, "filter@1 off@1 off@0.85")]
    [InlineData(true, 4, "multisample@1 filter@1 off@1")]
    public void BeforePlayOneStepOfEachOtherWayOfDrawingIsWarmed(bool multisampled, int current, string warmed)
    {
        var ladder = RenderQuality.Ladder(multisampled);
        var steps = RenderQuality.StepsToWarm(ladder, ladder[current], multisampled);
        Assert.Equal(warmed, string.Join(' ', steps));
    }

    [Fact]
    public void AutoStepsDownWhileFramesMissTheBudgetAndStopsAtTheCheapestStep()
    {
        var governor = new QualityGovernor(Ladder, "auto", 0);
        // Each step down takes a sixth off, never enough for the budget.
        var changes = Play(governor, new FrameTimes(), step => 40 * Math.Pow(5 / 6.0, step), 60 * 60);
        Assert.Equal(Ladder.Skip(1), changes);
        Assert.Equal(Ladder.Length - 1, governor.Index);
    }

    [Fact]
    public void AStepDownThatSavesTooLittleIsLeftAtOnceAndTriedAgainOnlyAfterAWaitThatDoubles()
    {
        var governor = new QualityGovernor(Ladder, "auto", 2);
        var times = new FrameTimes();
        // The smaller pictures save next to nothing: the frame is not bound by its pixels.
        Func<int, double> cost = step => step < 3 ? 22 : 21;
        var first = Play(governor, times, cost, 300, untilChange: true);
        Assert.Equal(new[] { Ladder[3] }, first);
        Assert.Equal(new[] { Ladder[2] }, Play(governor, times, cost, 300, untilChange: true));
        // Still over budget on the step above, but the blurred one is not taken again for ten seconds…
        Assert.Empty(Play(governor, times, cost, 60 * 9));
        // …then tried, found wanting again, and barred twice as long.
        Assert.Equal(new[] { Ladder[3], Ladder[2] }, Play(governor, times, cost, 60 * 5));
        Assert.Empty(Play(governor, times, cost, 60 * 17));
        Assert.Equal(2, governor.Index);

        // A step that pays is kept, and the next one down judged in its turn.
        var paying = new QualityGovernor(Ladder, "auto", 2);
        Assert.Equal(new[] { Ladder[3], Ladder[4] }, Play(paying, new FrameTimes(), step => 30 - 4 * step, 60 * 10));
    }

    [Fact]
    public void ABlurredStepMustShowItsSavingTwiceRunningToBeKept()
    {
        var governor = new QualityGovernor(Ladder, "auto", 2);
        var times = new FrameTimes();
        // A machine busy with other work: the smaller picture's first two seconds happen to be quick, the next as slow as before.
        int onSmaller = 0;
        Func<int, double> cost = step => step < 3 ? 22 : ++onSmaller <= FrameTimes.RecentFrames ? 18 : 22;
        Assert.Equal(new[] { Ladder[3] }, Play(governor, times, cost, 300, untilChange: true));
        Assert.Equal(new[] { Ladder[2] }, Play(governor, times, cost, 600, untilChange: true));
        Assert.Equal(2 * FrameTimes.RecentFrames, onSmaller);
        // Leaving the edge filter for the plain picture blurs nothing: one judgement is enough.
        var plain = new QualityGovernor(Ladder, "auto", 1);
        int plainFrames = 0;
        Func<int, double> unfiltered = step => step < 2 ? 22 : ++plainFrames <= FrameTimes.RecentFrames ? 15 : 22;
        Assert.Equal(new[] { Ladder[2] }, Play(plain, new FrameTimes(), unfiltered, 300, untilChange: true));
        Assert.Equal(new[] { Ladder[3] }, Play(plain, new FrameTimes(), unfiltered, 600, untilChange: true));
    }

    [Fact]
    public void OnASlowMachineAutoJudgesByTimeAndReachesTheCheapestStepWithinSeconds()
    {
        var governor = new QualityGovernor(Ladder, "auto", 0);
        var times = new FrameTimes();
        // Ten frames a second: the two-second ring of 120 frames would take twelve seconds to fill.
        int frames = 0;
        for (; frames < 200 && governor.Index < Ladder.Length - 1; frames++)
        {
            times.Add(100 * Math.Pow(0.8, governor.Index));
            governor.Update(times, 0.1);
        }
        Assert.Equal(Ladder.Length - 1, governor.Index);
        Assert.InRange(frames / 10.0, 1.5, 1.5 + 4 * 2.5); // the start, then about two seconds a step
    }

    [Fact]
    public void AutoIgnoresTheStartAndASingleSlowFrame()
    {
        var governor = new QualityGovernor(Ladder, "auto", 0);
        var times = new FrameTimes();
        // One frame short of the warm-up, so even 40 ms frames must not cause a step down.
        Assert.Empty(Play(governor, times, 40, QualityGovernor.WarmupFrames - 1));
        // One hitch among two seconds of good frames is below the 95th percentile.
        Play(governor, times, 12, 200);
        // Both Play calls run in full, in this order, before their results are joined: the 45 ms
        // frame comes first, then 300 good ones.
        Assert.Empty(Play(governor, times, 45, 1).Concat(Play(governor, times, 12, 300)));
        Assert.Equal(0, governor.Index);
    }

    [Fact]
    public void AutoStepsBackUpWithHeadroomAndWaitsLongerEachTimeAStepFailsAgain()
    {
        // One governor and one FrameTimes go through all the phases below, since the growing wait
        // depends on the failures remembered from earlier phases.
        var governor = new QualityGovernor(Ladder, "auto", 0);
        var times = new FrameTimes();
        Assert.Empty(Play(governor, times, 14, 300));          // past the start, within budget: stays
        Assert.Single(Play(governor, times, 20, 200, untilChange: true));   // too slow: one step down
        Assert.Equal(1, governor.Index);

        // Fast frames: back up, but only after the retry wait (10 s after one failure there).
        Assert.Empty(Play(governor, times, 6, 60 * 8));
        // Together with the 8 quiet seconds before, this makes 11, enough to pass the 10-second
        // wait.
        Assert.Single(Play(governor, times, 6, 60 * 3));
        Assert.Equal(0, governor.Index);

        Assert.Single(Play(governor, times, 20, 200, untilChange: true));   // fails there again
        Assert.Empty(Play(governor, times, 6, 60 * 18));       // the wait has doubled to 20 s
        // 18 + 3 = 21 seconds pass the doubled wait. Had it stayed at 10, the step up would have
        // come in the line before.
        Assert.Single(Play(governor, times, 6, 60 * 3));
        Assert.Equal(0, governor.Index);
    }

    [Theory]
    [InlineData("high", 0)]
    [InlineData("low", 4)]
    public void FixedModesHoldTheirStepWhateverTheFramesCost(string mode, int index)
    {
        // The starting index 2 is overruled at once by a fixed mode, and 20 simulated seconds of
        // slow or fast frames then change nothing.
        var governor = new QualityGovernor(Ladder, mode, 2);
        Assert.Equal(index, governor.Index);
        Assert.Empty(Play(governor, new FrameTimes(), 40, 1200));
        Assert.Empty(Play(governor, new FrameTimes(), 2, 1200));
        Assert.Equal(index, governor.Index);
    }

    [Fact]
    public void AChosenModeAppliesAtOnceAndAutoCarriesOnFromTheStepInUse()
    {
        var governor = new QualityGovernor(Ladder, "auto", 2);
        // SetMode answers true in the calls that move the step, here from 2 to 4 and later from 4
        // to 0, and false where the step stays as it was.
        Assert.True(governor.SetMode("low"));
        Assert.Equal(RenderQuality.LowStep, governor.Current);
        Assert.False(governor.SetMode("auto"));
        Assert.Equal("auto", governor.Mode);
        Assert.True(governor.SetMode("high"));
        Assert.Equal(0, governor.Index);
        Assert.False(governor.SetMode("ultra")); // not a mode: auto, from where it is
        Assert.Equal("auto", governor.Mode);
    }
}

public class RenderQualitySettingsTests
{
    [Fact]
    public void FlagsAreRememberedAndWin()
    {
        var store = new MemorySettingsStore();
        store.SetString(RenderQuality.QualityKey, "high");
        // The flags beat the stored "high" and are written back, so a later start without flags
        // finds them in the store.
        var governor = RenderQuality.Choose(store, "low", 2, windowMultisampled: false);
        Assert.Equal("low", governor.Mode);
        Assert.Equal("low", store.GetString(RenderQuality.QualityKey));
        Assert.Equal(2, store.GetInt(RenderQuality.MsaaKey));
    }

    [Theory]
    [InlineData(4, 100, true, "multisample@1")]
    [InlineData(2, 100, false, "filter@1")]
    [InlineData(0, 100, false, "off@1")]
    [InlineData(0, 85, false, "off@0.85")]
    [InlineData(0, 70, true, "off@0.7")]
    [InlineData(4, 85, true, "off@0.85")]
    [InlineData(0, 33, false, "off@1")]   // not a scale of the ladder: full size
    public void AutoStartsAtWhatItHeldLastTime(int msaa, int scalePercent, bool multisampled, string step)
    {
        var store = new MemorySettingsStore();
        store.SetInt(RenderQuality.MsaaKey, msaa);
        store.SetInt(RenderQuality.ScaleKey, scalePercent);
        Assert.Equal(step, RenderQuality.Choose(store, null, null, multisampled).Current.ToString());
    }

    [Theory]
    [InlineData(4, true, "multisample@1")]
    [InlineData(2, false, "filter@1")]
    [InlineData(0, false, "off@1")]
    [InlineData(0, true, "off@1")]
    public void HighIsTheChosenSmoothingAtFullSize(int msaa, bool multisampled, string step)
    {
        var store = new MemorySettingsStore();
        // A reduced scale left in the store must not affect high, which draws at full size.
        store.SetInt(RenderQuality.ScaleKey, 70);
        var governor = RenderQuality.Choose(store, "high", msaa, multisampled);
        Assert.Equal(step, governor.Current.ToString());
        // Going to low and back must restore the chosen high step, not simply the top of the
        // ladder: with 0 samples in a multisampled window that is off@1, not multisample@1.
        governor.SetMode("low");
        Assert.True(governor.SetMode("high"));
        Assert.Equal(step, governor.Current.ToString());
    }

    [Fact]
    public void A_first_start_begins_plain_at_full_size_and_can_climb_to_the_smoothing()
    {
        var store = new MemorySettingsStore();
        // An empty store starts auto without smoothing, although the default sample count is not
        // zero, as high shows by choosing the filter.
        var governor = RenderQuality.Choose(store, null, null, windowMultisampled: false);
        Assert.Equal("off@1", governor.Current.ToString());
        Assert.Equal("filter@1", RenderQuality.Choose(new MemorySettingsStore(), "high", null, false).Current.ToString());
        // Asked for smoothing on the command line, it starts there.
        Assert.Equal("filter@1", RenderQuality.Choose(new MemorySettingsStore(), null, 2, false).Current.ToString());
    }

    [Fact]
    public void DamagedStoredValuesFallBackToTheDefaults()
    {
        var store = new MemorySettingsStore();
        store.SetString(RenderQuality.QualityKey, "ultra");
        // Text under keys that are read as numbers must not throw. A damaged sample count is
        // treated differently from a missing one: it falls back to the default smoothing, so the
        // start is filter@1 and not off@1.
        store.SetString(RenderQuality.MsaaKey, "lots");
        store.SetString(RenderQuality.ScaleKey, "big");
        var governor = RenderQuality.Choose(store, null, null, windowMultisampled: false);
        Assert.Equal("auto", governor.Mode);
        Assert.Equal("filter@1", governor.Current.ToString());
        // A readable number is checked too: 3 is not an accepted sample count and becomes the
        // default.
        store.SetInt(RenderQuality.MsaaKey, 3);
        Assert.Equal(RenderQuality.DefaultMsaa, RenderQuality.MsaaOr(store.GetInt(RenderQuality.MsaaKey)));
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData("{\"msaa\": 4}", 4)]
    [InlineData("{\"msaa\": 0, \"quality\": \"low\"}", 0)]
    [InlineData("{\"msaa\": 3}", 2)]
    [InlineData("{\"msaa\": \"4\"}", 2)]
    [InlineData("{\"msaa\": 4", 2)]
    [InlineData("[4]", 2)]
    [InlineData("", 2)]
    public void TheWindowReadsItsMultisamplingFromTheFileBeforeOpeningAndSurvivesDamage(string? content, int expected)
    {
        using var folder = new TempFolder();
        var file = folder.File("settings.json");
        // Null leaves the file absent, while an empty string writes an empty file; both must give
        // the default.
        if (content != null) File.WriteAllText(file, content);
        Assert.Equal(expected, RenderQuality.StoredMsaa(file));
    }

    [Theory]
    [InlineData("--quality needs auto, low or high", "--quality", "best")]
    [InlineData("--msaa needs 0, 2 or 4", "--msaa", "8")]
    [InlineData("--bench-coins needs a number of coins", "--bench-coins", "-5")]
    [InlineData("--bench-coins needs a window", "--headless", "--bench-coins", "10")]
    public void BadQualityAndBenchmarkFlagsSayWhatIsWrong(string message, params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error, _ => null));
        // Only the beginning is compared, so the error may go on after the message.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void CoinsOnTheirOwnRunTheBenchmarkAtItsUsualLength()
    {
        var o = Options.Parse(new[] { "--bench-coins", "1000", "--msaa", "0", "--quality", "high" }, out _, _ => null)!;
        Assert.Equal(1000, o.BenchCoins);
        Assert.Equal(Options.DefaultBenchFrames, o.BenchRenderFrames);
        Assert.Equal((0, "high"), (o.Msaa, o.Quality));
        // An explicit frame count wins over the default length that --bench-coins brings with it.
        var both = Options.Parse(new[] { "--bench-render", "50", "--bench-coins", "10" }, out _, _ => null)!;
        Assert.Equal(50, both.BenchRenderFrames);
    }
}

public class RenderControlTests
{
    [Fact]
    public void AStepAutoTookIsWrittenWithTheGamesNextSaveOrAtTheEndNotOnItsOwnFrame()
    {
        var store = new MemorySettingsStore();
        store.SetInt(RenderQuality.MsaaKey, 0);
        store.SetInt(RenderQuality.ScaleKey, 85);
        store.Flush();
        var render = new RenderControl(store, new Options(), windowMultisampled: false, targetFps: 60);
        Assert.Equal("off@0.85", render.Step.ToString());
        // Frames of next to no work: auto climbs to full size once the start and the retry wait are over.
        for (int i = 0; i < 60 * 8 && render.Step.Scale < 1; i++)
        {
            render.BeginFrame();
            render.EndFrame(wait: false, 1 / 60f);
            render.WriteStepWithSave();
        }
        Assert.Equal("off@1", render.Step.ToString());
        Assert.False(store.IsDirty);
        Assert.Equal(85, store.GetInt(RenderQuality.ScaleKey));

        // The game saves: the step goes with it.
        store.SetInt("money", 10);
        render.WriteStepWithSave();
        Assert.Equal(100, store.GetInt(RenderQuality.ScaleKey));
        Assert.Equal(0, store.GetInt(RenderQuality.MsaaKey));
    }

    [Fact]
    public void AtTheEndOfARunTheStepHeldIsWrittenEvenWithoutASave()
    {
        var store = new MemorySettingsStore();
        store.SetInt(RenderQuality.MsaaKey, 0);
        store.SetInt(RenderQuality.ScaleKey, 70);
        store.Flush();
        var render = new RenderControl(store, new Options(), windowMultisampled: false, targetFps: 60);
        for (int i = 0; i < 60 * 8 && render.Step.Scale < 0.8f; i++)
        {
            render.BeginFrame();
            render.EndFrame(wait: false, 1 / 60f);
        }
        Assert.Equal(70, store.GetInt(RenderQuality.ScaleKey));
        render.WriteStep();
        Assert.Equal(85, store.GetInt(RenderQuality.ScaleKey));
        Assert.True(store.IsDirty);
    }
}
