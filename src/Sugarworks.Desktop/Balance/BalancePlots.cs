/*
 * Turns a finished summary into line, band and point charts whose time axes are in minutes, while
 * the runs keep their times in seconds, hence the divisions by 60. WriteAll builds each plot from
 * the summary alone and saves it, with no state kept between them. Money and Gaps draw one series
 * per seed, coloured by its position in Runs, so a seed has the same colour in both; Unlocks
 * merges the seeds through AddBand.
 */
using ScottPlot;

namespace Sugarworks.Desktop.Balance;

/// <summary>The balance run's three pictures, drawn off screen to PNG files.</summary>
public static class BalancePlots
{
    const int Width = 1200;
    const int Height = 700;
    /// <summary>The unlock curves are sampled this often, in game minutes.</summary>
    const double UnlockStepMinutes = 1;

    public static void WriteAll(BalanceSummary summary, string folder)
    {
        Money(summary).SavePng(Path.Combine(folder, "money.png"), Width, Height);
        Unlocks(summary).SavePng(Path.Combine(folder, "unlocks.png"), Width, Height);
        Gaps(summary).SavePng(Path.Combine(folder, "gaps.png"), Width, Height);
    }

    static Plot Money(BalanceSummary summary)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < summary.Runs.Count; i++)
        {
            var run = summary.Runs[i];
            var color = palette.GetColor(i);
            // Sample k was taken k intervals after the start: with 10-second intervals, sample 12
            // sits at 2 minutes.
            double[] xs = Enumerable.Range(0, run.MoneySamples.Count).Select(k => k * run.MoneySampleSeconds / 60).ToArray();
            double[] ys = run.MoneySamples.Select(m => (double)m).ToArray();
            var line = plot.Add.ScatterLine(xs, ys, color);
            line.LineWidth = 1.5f;
            line.LegendText = $"seed {run.Seed}";
            if (run.Purchases.Count == 0) continue;
            var marks = plot.Add.Markers(run.Purchases.Select(p => p.Time / 60).ToArray(), run.Purchases.Select(p => (double)p.Money).ToArray(), MarkerShape.FilledCircle, 7, color);
            // The seed's line already carries its legend name, so the dots get none.
            marks.LegendText = "";
        }
        plot.Title($"Money over time, {summary.Runs.Count} seeds, autopilot '{summary.Profile}' (dots: purchases, money after)");
        plot.XLabel("game time (minutes)");
        plot.YLabel("money (coins)");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.SetLimitsX(0, summary.Seconds / 60);
        // Zero stands in when no run has samples, because Max throws on an empty sequence. A peak
        // of 2000 puts the top at 2100, and an all-zero chart still reaches 10.
        int most = summary.Runs.SelectMany(r => r.MoneySamples).DefaultIfEmpty(0).Max();
        plot.Axes.SetLimitsY(0, Math.Max(10, most * 1.05));
        return plot;
    }

    static Plot Unlocks(BalanceSummary summary)
    {
        var plot = new Plot();
        // One extra point covers time zero. A 7200-second run gives 121 points from 0 to 120; a
        // 90-second run gives three, the last held to 1.5 instead of 2 by the Min below.
        int steps = (int)Math.Ceiling(summary.Seconds / 60 / UnlockStepMinutes) + 1;
        double[] xs = Enumerable.Range(0, steps).Select(k => Math.Min(k * UnlockStepMinutes, summary.Seconds / 60)).ToArray();
        AddBand(plot, summary, xs, buildings: true, Colors.SteelBlue, "buildings");
        AddBand(plot, summary, xs, buildings: false, Colors.DarkOrange, "upgrade levels");
        if (summary.Runs.Count > 0)
        {
            // The first run's totals stand for all seeds; the count check above keeps an empty
            // list from being indexed.
            plot.Add.HorizontalLine(summary.Runs[0].BuildingsTotal, 1, Colors.SteelBlue.WithAlpha(0.5), LinePattern.Dashed).LegendText = "all buildings";
            plot.Add.HorizontalLine(summary.Runs[0].UpgradeLevelsTotal, 1, Colors.DarkOrange.WithAlpha(0.5), LinePattern.Dashed).LegendText = "all upgrade levels";
        }
        plot.Title($"Unlocked over time: median of {summary.Runs.Count} seeds, band from the slowest to the fastest");
        plot.XLabel("game time (minutes)");
        plot.YLabel("count bought (cumulative)");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.SetLimitsX(0, summary.Seconds / 60);
        return plot;
    }

    /// <summary>
    /// Cuts across the runs at each time in xs, so the band's edges can belong to different seeds
    /// from one point to the next. Counts of 2, 3, 5 and 8 give a low of 2, a high of 8 and a
    /// median of 4.
    /// </summary>
    static void AddBand(Plot plot, BalanceSummary summary, double[] xs, bool buildings, Color color, string name)
    {
        var low = new double[xs.Length];
        var high = new double[xs.Length];
        var median = new double[xs.Length];
        for (int k = 0; k < xs.Length; k++)
        {
            var counts = summary.Runs.Select(r => (double)r.CountBy(xs[k] * 60, buildings)).ToArray();
            low[k] = counts.Length > 0 ? counts.Min() : 0;
            high[k] = counts.Length > 0 ? counts.Max() : 0;
            median[k] = counts.Length > 0 ? BalanceSummary.Median(counts) : 0;
        }
        var band = plot.Add.FillY(xs, low, high);
        band.FillColor = color.WithAlpha(0.25);
        band.LineColor = Colors.Transparent;
        band.LegendText = name + ", spread";
        var line = plot.Add.ScatterLine(xs, median, color);
        line.LineWidth = 2.5f;
        line.LegendText = name + ", median";
    }

    static Plot Gaps(BalanceSummary summary)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < summary.Runs.Count; i++)
        {
            var run = summary.Runs[i];
            var gaps = run.GapsUntil(BalanceSummary.OpeningSeconds);
            // Each wait is drawn at the moment it ended: a purchase, or the end of the window.
            var ends = new double[gaps.Count];
            double t = 0;
            // Adding up the waits restores the times: waits of 30, 60 and 90 seconds end at 0.5,
            // 1.5 and 3 minutes.
            for (int k = 0; k < gaps.Count; k++) ends[k] = (t += gaps[k]) / 60;
            var marks = plot.Add.ScatterPoints(ends, gaps.ToArray(), palette.GetColor(i));
            marks.MarkerSize = 7;
            marks.LegendText = $"seed {run.Seed}";
        }
        var limit = plot.Add.HorizontalLine(BalanceSummary.LongestGapTarget, 2, Colors.Red, LinePattern.Dashed);
        limit.LegendText = "longest wait allowed";
        plot.Title("Wait before each purchase in the first 20 minutes");
        plot.XLabel("game time of the purchase (minutes)");
        plot.YLabel("wait since the previous purchase (seconds)");
        // Beside the plot, so no wait hides under it.
        plot.ShowLegend(Edge.Right);
        // The extra half minute keeps a wait that ends at the 20-minute edge clear of the border.
        plot.Axes.SetLimitsX(0, BalanceSummary.OpeningSeconds / 60 + 0.5);
        // The top is at least 234, so the 180-second limit line stays in view; a longest wait of
        // 300 raises it to 330.
        plot.Axes.SetLimitsY(0, Math.Max(BalanceSummary.LongestGapTarget * 1.3, summary.Runs.SelectMany(r => r.GapsUntil(BalanceSummary.OpeningSeconds)).DefaultIfEmpty(0).Max() * 1.1));
        return plot;
    }
}
