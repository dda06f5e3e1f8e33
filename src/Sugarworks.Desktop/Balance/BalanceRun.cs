using System.Text.Json;

namespace Sugarworks.Desktop.Balance;

/// <summary>One seed's game as its run report tells it: purchases, money samples, interstitials, and the farm's totals.</summary>
public sealed class BalanceRun
{
    public readonly record struct Purchase(double Time, string What, int Money, bool Building);

    public int Seed { get; init; }
    public double GameSeconds { get; init; }
    public int FinalMoney { get; init; }
    public List<Purchase> Purchases { get; } = new();
    public double MoneySampleSeconds { get; init; }
    public List<int> MoneySamples { get; } = new();
    public List<double> Interstitials { get; } = new();
    public int BuildingsTotal { get; init; }
    public int UpgradeLevelsTotal { get; init; }
    /// <summary>Game seconds each farm finished in this run took, in order (runs over several farms).</summary>
    public List<double> FarmSeconds { get; } = new();

    /// <summary>Reads a run report written with the autopilot on; throws <see cref="FormatException"/> when it lacks what a balance run needs.</summary>
    public static BalanceRun FromReport(JsonElement report)
    {
        try
        {
            var timeline = report.GetProperty("timeline");
            var run = new BalanceRun
            {
                Seed = report.GetProperty("seed").GetInt32(),
                GameSeconds = report.GetProperty("gameSeconds").GetDouble(),
                FinalMoney = report.GetProperty("money").GetInt32(),
                MoneySampleSeconds = timeline.GetProperty("moneySampleSeconds").GetDouble(),
                BuildingsTotal = timeline.GetProperty("buildingsTotal").GetInt32(),
                UpgradeLevelsTotal = timeline.GetProperty("upgradeLevelsTotal").GetInt32(),
            };
            foreach (var p in report.GetProperty("purchases").EnumerateArray())
                run.Purchases.Add(new Purchase(p.GetProperty("t").GetDouble(), p.GetProperty("what").GetString() ?? "",
                    p.GetProperty("money").GetInt32(), p.GetProperty("kind").GetString() == "building"));
            foreach (var m in timeline.GetProperty("money").EnumerateArray()) run.MoneySamples.Add(m.GetInt32());
            foreach (var t in timeline.GetProperty("interstitials").EnumerateArray()) run.Interstitials.Add(t.GetDouble());
            if (report.TryGetProperty("farms", out var farms) && farms.TryGetProperty("finished", out var finished))
                foreach (var f in finished.EnumerateArray()) run.FarmSeconds.Add(f.GetProperty("seconds").GetDouble());
            return run;
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"the run report lacks what a balance run needs ({e.Message})", e);
        }
    }

    // ---- what the summary measures ----

    public double? FirstPurchase => Purchases.Count > 0 ? Purchases[0].Time : null;

    /// <summary>
    /// The waits between purchases up to <paramref name="until"/> game seconds: from the start to
    /// the first, between each pair, and from the last to the end of the window (a wait still open).
    /// </summary>
    public List<double> GapsUntil(double until)
    {
        var gaps = new List<double>();
        double end = Math.Min(until, GameSeconds), previous = 0;
        foreach (var p in Purchases)
        {
            if (p.Time > end) break;
            gaps.Add(p.Time - previous);
            previous = p.Time;
        }
        gaps.Add(end - previous);
        return gaps;
    }

    /// <summary>Game seconds when the last of all the buildings (or upgrade levels) was bought; null if not in this run.</summary>
    public double? TimeToAll(bool buildings)
    {
        int total = buildings ? BuildingsTotal : UpgradeLevelsTotal, count = 0;
        if (total <= 0) return null;
        foreach (var p in Purchases)
            if (p.Building == buildings && ++count >= total) return p.Time;
        return null;
    }

    /// <summary>The shortest time between two interstitials; null with fewer than two.</summary>
    public double? ShortestInterstitialSpacing()
    {
        double? shortest = null;
        for (int i = 1; i < Interstitials.Count; i++)
        {
            double d = Interstitials[i] - Interstitials[i - 1];
            if (shortest == null || d < shortest) shortest = d;
        }
        return shortest;
    }

    /// <summary>Buildings (or upgrade levels) bought by <paramref name="time"/>.</summary>
    public int CountBy(double time, bool buildings)
    {
        int n = 0;
        foreach (var p in Purchases)
        {
            if (p.Time > time) break;
            if (p.Building == buildings) n++;
        }
        return n;
    }
}
