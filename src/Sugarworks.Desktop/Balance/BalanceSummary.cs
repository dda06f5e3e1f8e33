/*
 * Turns a batch of finished runs, one per seed, into judged measures and three text outputs. The
 * constructor does the judging: it pulls one nullable number per run, compares it with the
 * constants in seconds, and appends the results to Measures in the order the report shows them.
 * ToMarkdown renders that list, while SummaryCsv and TimelineCsv read the runs again, so a changed
 * measure may need changing in both places. Position i of a measure's values belongs to position i
 * of Runs, and null stands for something that did not happen in that run.
 */
using System.Globalization;
using System.Text;

namespace Sugarworks.Desktop.Balance;

/// <summary>
/// The balance at a glance over several seeds: each measure's median and range, judged against
/// the pace a new player should meet. A target holds only when every seed meets it.
/// </summary>
public sealed class BalanceSummary
{
    /// <summary>The opening window the gaps are judged over, in game seconds.</summary>
    public const double OpeningSeconds = 20 * 60;
    public const double FirstPurchaseTarget = 30;
    public const double LongestGapTarget = 3 * 60;
    /// <summary>
    /// Both ends of the window count as met: exactly 3600 s and exactly 7200 s pass, 3599 s fails.
    /// </summary>
    public const double WholeFarmEarliest = 60 * 60;
    public const double WholeFarmLatest = 120 * 60;
    public const double AllUpgradesTarget = 4 * 60 * 60;
    public const double InterstitialSpacingTarget = 120;
    /// <summary>A next farm takes roughly as long as the first: at least half, at most half again.</summary>
    public const double NextFarmShortest = 0.5, NextFarmLongest = 1.5;

    /// <summary>
    /// PerSeed is already in Unit, so times judged in seconds may be stored here as minutes. Pass
    /// is null in two cases: no target exists (Target is "—"), or the runs could not settle it.
    /// ToMarkdown tells the two apart by that dash.
    /// </summary>
    public sealed record Measure(string Name, string Unit, double?[] PerSeed, string Target, bool? Pass, string Note);

    public string Profile { get; }
    public double Seconds { get; }
    public int Farms { get; }
    public IReadOnlyList<BalanceRun> Runs { get; }
    public List<Measure> Measures { get; } = new();

    public BalanceSummary(IReadOnlyList<BalanceRun> runs, string profile, double seconds, int farms = 1)
    {
        // These are set before the farm measures are added, because AddFarmMeasures reads Seconds
        // for its notes.
        Runs = runs;
        Profile = profile;
        Seconds = seconds;
        Farms = farms;
        if (farms > 1) AddFarmMeasures(runs, farms);

        // A run without a purchase gives null here, and AllMet counts that as a miss, however
        // short the run was.
        var first = runs.Select(r => r.FirstPurchase).ToArray();
        Measures.Add(new Measure("first purchase", "s", first, $"≤ {FirstPurchaseTarget:0} s",
            AllMet(first, v => v <= FirstPurchaseTarget), ""));

        var medianGap = runs.Select(r => (double?)Median(r.GapsUntil(OpeningSeconds))).ToArray();
        Measures.Add(new Measure("median gap between purchases, first 20 min", "s", medianGap, "—", null, ""));

        // Max throws on an empty sequence, so this relies on GapsUntil giving at least one gap for
        // every run.
        var longestGap = runs.Select(r => (double?)r.GapsUntil(OpeningSeconds).Max()).ToArray();
        Measures.Add(new Measure("longest gap between purchases, first 20 min", "s", longestGap, $"≤ {LongestGapTarget:0} s",
            AllMet(longestGap, v => v <= LongestGapTarget), "the wait before the first purchase and the one still open at 20 min count too"));

        // Judged sees the values in seconds, the unit of the limits; Minutes converts only what is
        // displayed.
        var farm = runs.Select(r => r.TimeToAll(buildings: true)).ToArray();
        Measures.Add(new Measure("whole farm", "min", Minutes(farm), $"{WholeFarmEarliest / 60:0}–{WholeFarmLatest / 60:0} min",
            Judged(farm, seconds, WholeFarmLatest, v => v >= WholeFarmEarliest && v <= WholeFarmLatest), NotReached(farm, seconds)));

        var upgrades = runs.Select(r => r.TimeToAll(buildings: false)).ToArray();
        Measures.Add(new Measure("every upgrade level", "min", Minutes(upgrades), $"≤ {AllUpgradesTarget / 60:0} min",
            Judged(upgrades, seconds, AllUpgradesTarget, v => v <= AllUpgradesTarget), NotReached(upgrades, seconds)));

        // A null spacing passes here, unlike in AllMet: a run with no pair of interstitials to
        // measure cannot have broken the minimum.
        var spacing = runs.Select(r => r.ShortestInterstitialSpacing()).ToArray();
        int shown = runs.Sum(r => r.Interstitials.Count);
        Measures.Add(new Measure("shortest time between interstitials", "s", spacing, $"≥ {InterstitialSpacingTarget:0} s",
            spacing.All(v => v == null || v >= InterstitialSpacingTarget),
            shown == 0 ? "no interstitial was shown in any run: the ad cooldown counts only time with the pointer held, and the autopilot steers with the keys"
                       : $"{shown} interstitials over all runs"));
    }

    /// <summary>Each farm's time, and each next farm's against the first: roughly as long, never less than half.</summary>
    void AddFarmMeasures(IReadOnlyList<BalanceRun> runs, int farms)
    {
        // A farm the run did not finish has no entry in FarmSeconds, so it becomes null instead of
        // an index error.
        double? FarmTime(BalanceRun r, int k) => k < r.FarmSeconds.Count ? r.FarmSeconds[k] : null;
        for (int k = 0; k < farms; k++)
        {
            // ToArray runs the query at once, while k still has this pass's value; a query left
            // lazy would see the k of a later pass.
            var times = runs.Select(r => FarmTime(r, k)).ToArray();
            int missing = times.Count(t => t == null);
            Measures.Add(new Measure($"farm {k + 1}: everything bought and the next farm taken", "min", Minutes(times), "—", null,
                missing == 0 ? "" : $"{missing} of {times.Length} seeds did not finish it within the run's {Seconds / 60:0} min a farm"));
        }
        for (int k = 1; k < farms; k++)
        {
            // Null on either side makes the ratio null. With a first farm of 80 min, a next farm
            // from 40 to 120 min falls within 0.5 to 1.5. A single missing ratio leaves the
            // measure unjudged, even when another seed's ratio is out of range.
            var ratio = runs.Select(r => FarmTime(r, k) / FarmTime(r, 0)).ToArray();
            Measures.Add(new Measure($"farm {k + 1} against farm 1", "×", ratio, $"{NextFarmShortest:0.0}–{NextFarmLongest:0.0}×",
                ratio.All(v => v != null) ? ratio.All(v => v >= NextFarmShortest && v <= NextFarmLongest) : (bool?)null,
                "each next farm roughly as long as the first, never less than half"));
        }
    }

    /// <summary>
    /// A measure that was not judged does not count against the result; only an explicit false
    /// does.
    /// </summary>
    public bool AllPass => Measures.All(m => m.Pass != false);

    /// <summary>
    /// The pattern fails on null, so a seed without a value misses the target.
    /// </summary>
    static bool AllMet(double?[] values, Func<double, bool> met) => values.All(v => v is { } x && met(x));

    /// <summary>Pass or fail when every seed reached it; not judged (null) when a run stopped before the target's limit.</summary>
    static bool? Judged(double?[] values, double seconds, double limit, Func<double, bool> met)
    {
        // A reached value that misses the target decides at once, even if other seeds have none: a
        // whole farm at 50 min fails whatever the rest did.
        if (values.Any(v => v is { } x && !met(x))) return false;
        if (values.All(v => v != null)) return true;
        // Some seed is missing here. For the whole farm (limit 7200 s), a run of 7200 s or more
        // had its full chance and fails, while one of 3600 s might still have made it and stays
        // unjudged.
        return seconds >= limit ? false : null;
    }

    static string NotReached(double?[] values, double seconds)
    {
        int missing = values.Count(v => v == null);
        return missing == 0 ? "" : $"{missing} of {values.Length} seeds did not get there within the run's {seconds / 60:0} min";
    }

    static double?[] Minutes(double?[] seconds) => seconds.Select(v => v / 60).ToArray();

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two:
    /// 10, 20, 30, 40 gives 25. An empty list gives NaN, which Csv writes as an empty field.
    /// </summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static string Number(double? v) => v is { } x ? x.ToString("0.#", CultureInfo.InvariantCulture) : "—";

    public string ToMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Balance: {Runs.Count} seeds × {Seconds / 60:0.#} min, autopilot `{Profile}`\n\n");
        sb.Append("Seeds: ").Append(string.Join(", ", Runs.Select(r => r.Seed))).Append(". ");
        sb.Append("A target passes only when every seed meets it.");
        if (Farms > 1) sb.Append(CultureInfo.InvariantCulture, $" Each game played {Farms} farms in a row; the measures from the first purchase to the interstitials are of the last farm played.");
        sb.Append("\n\n");
        sb.Append("| measure | median | range | target | result | note |\n|---|---|---|---|---|---|\n");
        foreach (var m in Measures)
        {
            // Median and range cover only the seeds that have a value; how many are missing is
            // told, where it matters, by the measure's note.
            var known = m.PerSeed.Where(v => v != null).Select(v => v!.Value).ToList();
            string median = known.Count > 0 ? Number(Median(known)) + " " + m.Unit : "—";
            string range = known.Count > 0 ? $"{Number(known.Min())}–{Number(known.Max())} {m.Unit}" : "—";
            string result = m.Pass switch { true => "pass", false => "**FAIL**", null => m.Target == "—" ? "" : "not judged" };
            sb.Append(CultureInfo.InvariantCulture, $"| {m.Name} | {median} | {range} | {m.Target} | {result} | {m.Note} |\n");
        }
        sb.Append('\n').Append(AllPass ? "All judged targets pass.\n" : "Some targets fail.\n");
        sb.Append("\nPer seed:\n\n| seed | ").Append(string.Join(" | ", Measures.Select(m => m.Name + " (" + m.Unit + ")"))).Append(" |\n|---|");
        // The header line above already closed the seed column's rule, so this adds one cell per
        // measure to keep the table's column count.
        foreach (var _ in Measures) sb.Append("---|");
        sb.Append('\n');
        for (int i = 0; i < Runs.Count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"| {Runs[i].Seed} | ").Append(string.Join(" | ", Measures.Select(m => Number(m.PerSeed[i])))).Append(" |\n");
        return sb.ToString();
    }

    public string SummaryCsv()
    {
        // The names here must stay in the order of the fields joined below. Times are in seconds
        // throughout, also those the Markdown table shows in minutes.
        var sb = new StringBuilder("seed,firstPurchaseS,medianGap20minS,longestGap20minS,wholeFarmS,allUpgradesS,interstitials,shortestInterstitialSpacingS,purchases,finalMoney\n");
        foreach (var r in Runs)
        {
            var gaps = r.GapsUntil(OpeningSeconds);
            sb.Append(string.Join(",", new[]
            {
                r.Seed.ToString(CultureInfo.InvariantCulture), Csv(r.FirstPurchase), Csv(Median(gaps)), Csv(gaps.Max()),
                Csv(r.TimeToAll(true)), Csv(r.TimeToAll(false)), r.Interstitials.Count.ToString(CultureInfo.InvariantCulture),
                Csv(r.ShortestInterstitialSpacing()), r.Purchases.Count.ToString(CultureInfo.InvariantCulture), r.FinalMoney.ToString(CultureInfo.InvariantCulture),
            })).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Every event of every seed: purchases, money samples and interstitials, in time order per seed.</summary>
    public string TimelineCsv()
    {
        var sb = new StringBuilder("seed,time,event,what,money\n");
        foreach (var r in Runs)
        {
            var rows = new List<(double t, string e, string what, string money)>();
            foreach (var p in r.Purchases) rows.Add((p.Time, "purchase", p.What, p.Money.ToString(CultureInfo.InvariantCulture)));
            // Samples carry no time of their own; it comes from their position, the first being at
            // 0 and the third at twice the interval.
            for (int i = 0; i < r.MoneySamples.Count; i++) rows.Add((i * r.MoneySampleSeconds, "money", "", r.MoneySamples[i].ToString(CultureInfo.InvariantCulture)));
            foreach (var t in r.Interstitials) rows.Add((t, "interstitial", "", ""));
            // OrderBy is stable, so events at the same time keep the order they were added in:
            // purchase, money, interstitial.
            foreach (var row in rows.OrderBy(x => x.t))
                sb.Append(CultureInfo.InvariantCulture, $"{r.Seed},{row.t:0.0},{row.e},{row.what},{row.money}\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Null, NaN and infinity become an empty field, and the invariant culture keeps a decimal
    /// comma from splitting a column.
    /// </summary>
    static string Csv(double? v) => v is { } x && double.IsFinite(x) ? x.ToString("0.0", CultureInfo.InvariantCulture) : "";
}
