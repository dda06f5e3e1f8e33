/*
 * Tests the balance lab at three depths. Small reports built by Run go straight to BalanceRun and
 * BalanceSummary, so waits, farm times and verdicts are checked against known numbers. Argument
 * lists go through BalanceCommand.Parse, which gives either a request or a null with an error
 * text. Whole runs go through BalanceCommand.Run into a temporary folder, and the files it leaves
 * there are then read back and compared with each other.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Sugarworks.Desktop.Balance;

namespace Sugarworks.Tests.BalanceLab;

/// <summary>Its games are child processes that load every core; they run alone so timing- and allocation-sensitive tests are not disturbed.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChildProcessCollection
{
    /// <summary>
    /// Both the collection definition and the test class use this constant, so the class cannot
    /// drift out of the collection by a misspelt name.
    /// </summary>
    public const string Name = "Child processes";
}

/// <summary>The balance lab: what it measures from a run's report, how it judges the targets, and the folder it writes.</summary>
[Collection(ChildProcessCollection.Name)]
public class BalanceLabTests
{
    /// <summary>A run report as the game writes it, cut down to what the lab reads.</summary>
    static BalanceRun Run(double seconds, (double t, string what, bool building)[] purchases, double[]? interstitials = null,
        int buildings = 3, int levels = 2, int seed = 1, double[]? farms = null)
    {
        // The member names become the JSON property names unchanged, so renaming one here changes
        // the report that BalanceRun reads. Farm numbers count from 1, and each purchase's kind is
        // taken from its building flag.
        var json = new
        {
            seed,
            farms = new { finished = (farms ?? Array.Empty<double>()).Select((t, i) => new { number = i + 1, name = "F", seconds = t, when = "" }) },
            gameSeconds = seconds,
            money = 7,
            purchases = purchases.Select(p => new { p.t, p.what, money = 0, kind = p.building ? "building" : "upgrade" }),
            timeline = new
            {
                buildingsTotal = buildings,
                upgradeLevelsTotal = levels,
                moneySampleSeconds = 10,
                money = new[] { 40, 20, 5 },
                interstitials = interstitials ?? Array.Empty<double>(),
            },
        };
        // FromReport takes a JsonElement, so the object is written to text and parsed again rather
        // than handed over directly.
        return BalanceRun.FromReport(JsonDocument.Parse(JsonSerializer.Serialize(json)).RootElement);
    }

    [Fact]
    public void GapsCountTheWaitBeforeTheFirstPurchaseAndTheOneStillOpen_AndStopAtTheWindow()
    {
        var run = Run(2000, new[] { (10.0, "machine 1", true), (100.0, "truck 1", true), (1300.0, "machine 2", true) });
        // 0→10, 10→100, then open from 100 to the end of the 20-minute window; the purchase after it is not counted.
        Assert.Equal(new[] { 10.0, 90.0, 1100.0 }, run.GapsUntil(1200));
        // A run shorter than the window ends its open wait at its own end.
        var shortRun = Run(120, new[] { (30.0, "machine 1", true) });
        // The purchase at 30 closes a wait of 30 seconds, and the open one runs from 30 to the
        // run's end at 120, which makes 90; the window's 1200 is never reached.
        Assert.Equal(new[] { 30.0, 90.0 }, shortRun.GapsUntil(1200));
        // With no purchase at all the whole run is one open wait, from 0 to 120.
        Assert.Equal(new[] { 120.0 }, Run(120, Array.Empty<(double, string, bool)>()).GapsUntil(1200));
    }

    [Fact]
    public void TheWholeFarmIsTheLastBuildingBought_UpgradesApart_AndUnknownWhenNotAllWere()
    {
        // Three buildings and two upgrade levels, which are exactly the totals Run writes by
        // default, so both groups count as complete. The two kinds are interleaved to show that
        // they are told apart by kind and not by position.
        var run = Run(5000, new[]
        {
            (5.0, "machine 1", true), (50.0, "unload speed 1", false), (80.0, "truck 1", true),
            (90.0, "unload speed 2", false), (400.0, "machine 2", true),
        });
        Assert.Equal(400.0, run.TimeToAll(buildings: true));
        Assert.Equal(90.0, run.TimeToAll(buildings: false));
        // By second 100 the buildings bought at 5 and 80 count; the upgrades at 50 and 90 do not,
        // and the building at 400 comes too late.
        Assert.Equal(2, run.CountBy(100, buildings: true));
        // One building out of the default total of three: the answer is null, not the 5 seconds of
        // the last one bought.
        Assert.Null(Run(5000, new[] { (5.0, "machine 1", true) }).TimeToAll(buildings: true));
    }

    /// <summary>
    /// Fewer than two times leave no pair to measure, so the result is null. In the last case the
    /// spacings are 200, 60 and 340, and the shortest is 60.
    /// </summary>
    [Theory]
    [InlineData(new double[0], null)]
    [InlineData(new[] { 300.0 }, null)]
    [InlineData(new[] { 300.0, 500.0, 560.0, 900.0 }, 60.0)]
    public void TheInterstitialSpacingIsTheShortestBetweenTwo(double[] times, double? shortest) =>
        Assert.Equal(shortest, Run(1000, Array.Empty<(double, string, bool)>(), times).ShortestInterstitialSpacing());

    [Fact]
    public void ATargetPassesOnlyWhenEverySeedMeetsIt_AndIsNotJudgedWhenTheRunsStopTooEarly()
    {
        // The two runs differ in their first purchase, at 10 and at 45 seconds. The target for it
        // must lie between the two for the verdicts below to hold.
        var quick = Run(600, new[] { (10.0, "machine 1", true), (100.0, "truck 1", true) }, seed: 1);
        var slowStart = Run(600, new[] { (45.0, "machine 1", true), (120.0, "truck 1", true) }, seed: 2);
        var summary = new BalanceSummary(new[] { quick, slowStart }, "human", 600);
        string Result(string name) => Line(summary, name);

        Assert.Contains("**FAIL**", Result("first purchase"));
        // The row shows the fastest and the slowest seed, so one good seed cannot hide a bad one.
        Assert.Contains("10–45 s", Result("first purchase"));
        Assert.False(summary.AllPass);
        // Ten minutes of play cannot tell whether the farm takes 60 to 120 of them.
        Assert.Contains("not judged", Result("whole farm"));

        // The quick run given twice passes the same row, so the failure above comes from the seed
        // that started at 45 seconds.
        var both = new BalanceSummary(new[] { quick, quick }, "human", 600);
        Assert.Contains("| pass |", Line(both, "first purchase"));
    }

    /// <summary>
    /// The second list is the same throughout, and its second farm takes 100/120, about 0.83 of the
    /// first. The first list decides the verdict: 110/100 passes, 45/100 and 160/100 fail, and a
    /// single farm time leaves nothing to compare.
    /// </summary>
    [Theory]
    // each seed's farm times in minutes, the result of the second farm against the first
    [InlineData(new[] { 100.0, 110.0, 90.0 }, new[] { 120.0, 100.0, 100.0 }, "| pass |")]
    [InlineData(new[] { 100.0, 45.0, 90.0 }, new[] { 120.0, 100.0, 100.0 }, "**FAIL**")] // less than half the first
    [InlineData(new[] { 100.0, 160.0, 90.0 }, new[] { 120.0, 100.0, 100.0 }, "**FAIL**")] // half again as long, and more
    [InlineData(new[] { 100.0 }, new[] { 120.0, 100.0, 100.0 }, "not judged")] // a seed never finished the second
    public void OverSeveralFarms_EachFarmsTimeIsShown_AndEachNextFarmIsJudgedAgainstTheFirst(double[] seedOne, double[] seedTwo, string second)
    {
        // The cases are in minutes and the report in seconds, hence the factor of 60. The run's
        // 30000 seconds are more than any case needs: the longest farms add up to 350 minutes, or
        // 21000 seconds.
        var one = Run(30000, Array.Empty<(double, string, bool)>(), seed: 1, farms: seedOne.Select(m => m * 60).ToArray());
        var two = Run(30000, Array.Empty<(double, string, bool)>(), seed: 2, farms: seedTwo.Select(m => m * 60).ToArray());
        Assert.Equal(seedOne.Select(m => m * 60), one.FarmSeconds);
        var summary = new BalanceSummary(new[] { one, two }, "human", 18000, farms: 3);
        // The range runs from the quicker to the slower seed on farm 1, which is 100 to 120
        // minutes in each case here.
        Assert.Contains($"{Math.Min(seedOne[0], seedTwo[0]):0.#}–{Math.Max(seedOne[0], seedTwo[0]):0.#} min", Line(summary, "farm 1: everything bought and the next farm taken"));
        Assert.Contains(second, Line(summary, "farm 2 against farm 1"));
        // One summary over single-farm runs has no farm rows at all.
        Assert.DoesNotContain("against farm 1", new BalanceSummary(new[] { one }, "human", 18000).ToMarkdown());
    }

    /// <summary>
    /// Without --seconds the default depends on the farm count: 7200 for one farm, 18000 for three.
    /// A given --seconds wins over both, as the 600 shows.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1, 7200.0)]
    [InlineData(new[] { "--farms", "3" }, 3, 18000.0)]
    [InlineData(new[] { "--farms", "3", "--seconds", "600" }, 3, 600.0)]
    public void FarmsInARowTakeTheFarmCount_AndLongerPerFarmUnlessTold(string[] args, int farms, double seconds)
    {
        var request = BalanceCommand.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((farms, seconds), (request!.Farms, request.Seconds));
        // The same error variable is used again: the good parse left it null, and this refused one
        // must fill it with a text that names the flag.
        Assert.Null(BalanceCommand.Parse(new[] { "--farms", "0" }, out error));
        Assert.Contains("--farms", error);
    }

    /// <summary>
    /// Finds the table row whose first cell is exactly the given measure. The closing bar in the
    /// prefix matters: without it a short name would also match a longer one that begins the same
    /// way. A missing row makes First throw, which fails the test.
    /// </summary>
    static string Line(BalanceSummary summary, string measure) =>
        summary.ToMarkdown().Split('\n').First(l => l.StartsWith("| " + measure + " |", StringComparison.Ordinal));

    [Fact]
    public void AReportWithoutTheTimelineIsRefusedWithAClearReason()
    {
        // This is valid JSON with some of the expected fields, so what is refused is the missing
        // content and not the syntax. The FormatException must carry the lab's own wording.
        var report = JsonDocument.Parse("""{"seed":1,"gameSeconds":10,"money":40,"purchases":[]}""").RootElement;
        var e = Assert.Throws<FormatException>(() => BalanceRun.FromReport(report));
        Assert.Contains("lacks what a balance run needs", e.Message);
    }

    [Fact]
    public void TwoSeedsOfTwoMinutesWriteEveryFile_WithPicturesThatDecode_AndRowsThatMatchTheReports()
    {
        using var dir = new TempFolder();
        // No --first-seed is given, and the checks further down expect the seeds to be 1 and 2.
        var request = BalanceCommand.Parse(new[] { "--seeds", "2", "--seconds", "120", "--autopilot", "best", "--out", dir.Path }, out var error);
        Assert.Null(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, BalanceCommand.Run(request!, output, errors));
        Assert.Equal("", errors.ToString());

        foreach (var png in new[] { "money.png", "unlocks.png", "gaps.png" })
        {
            // Decode returns null for data it cannot read as an image, so the null check is what
            // proves that the file is a real picture.
            using var bitmap = SKBitmap.Decode(dir.File(png));
            Assert.NotNull(bitmap);
            Assert.True(bitmap.Width >= 800 && bitmap.Height >= 500, $"{png} is {bitmap.Width}×{bitmap.Height}");
        }
        Assert.Contains("| first purchase |", File.ReadAllText(dir.File("summary.md")));

        var timeline = File.ReadAllLines(dir.File("timeline.csv"));
        Assert.Equal("seed,time,event,what,money", timeline[0]);
        // The header is skipped and the cells are then used by position: 0 is the seed, 1 the time
        // of the first purchase, 8 the number of purchases and 9 the money at the end. A new
        // column placed before any of these moves the indexes below.
        var summaryRows = File.ReadAllLines(dir.File("summary.csv")).Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(2, summaryRows.Count);
        foreach (int seed in new[] { 1, 2 })
        {
            using var report = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir.Path, "runs", $"seed-{seed}.json")));
            // Rebuilds from the seed's own report the lines the timeline should hold: a purchase
            // by seed 1 at 12.34 seconds starts with "1,12.3,purchase,". The invariant culture
            // keeps a decimal comma from splitting the time into two columns.
            var purchases = report.RootElement.GetProperty("purchases").EnumerateArray()
                .Select(p => $"{seed},{p.GetProperty("t").GetDouble().ToString("0.0", CultureInfo.InvariantCulture)},purchase,{p.GetProperty("what").GetString()},{p.GetProperty("money").GetInt32()}")
                .ToList();
            Assert.NotEmpty(purchases);
            // The lists are compared in order, so a purchase that is missing, extra or out of
            // place in the timeline fails here.
            Assert.Equal(purchases, timeline.Where(l => l.StartsWith($"{seed},", StringComparison.Ordinal) && l.Contains(",purchase,")).ToList());
            // Two minutes sampled every ten seconds: the start and twelve more.
            Assert.Equal(13, timeline.Count(l => l.StartsWith($"{seed},", StringComparison.Ordinal) && l.Contains(",money,")));

            // Single also fails when a seed has two rows or none.
            var row = summaryRows.Single(r => r[0] == seed.ToString(CultureInfo.InvariantCulture));
            // Cell 1 of a rebuilt line is the time already rounded to one decimal, so it can be
            // compared as text with the summary's column.
            Assert.Equal(purchases[0].Split(',')[1], row[1]);
            Assert.Equal(purchases.Count.ToString(CultureInfo.InvariantCulture), row[8]);
            Assert.Equal(report.RootElement.GetProperty("money").GetInt32().ToString(CultureInfo.InvariantCulture), row[9]);
        }
    }

    [Fact]
    public void GamesAsThreads_PlayExactlyAsGamesInProcessesOfTheirOwn()
    {
        using var threads = new TempFolder();
        using var processes = new TempFolder();
        // The same seeds and length are played twice, once with the default and once with
        // --processes; only the folder and that flag differ.
        foreach (var (dir, extra) in new[] { (threads, Array.Empty<string>()), (processes, new[] { "--processes" }) })
        {
            var request = BalanceCommand.Parse(["--seeds", "2", "--seconds", "90", "--out", dir.Path, .. extra], out var error);
            Assert.Null(error);
            Assert.Equal(0, BalanceCommand.Run(request!, new StringWriter(), new StringWriter()));
        }
        // Equal text means that every event time and every sum of money agree, so state shared
        // between games on threads would show up here as a difference.
        foreach (var file in new[] { "timeline.csv", "summary.csv" })
            Assert.Equal(File.ReadAllText(threads.File(file)), File.ReadAllText(processes.File(file)));
    }

    /// <summary>
    /// The expected text comes first and the arguments follow. Seed 2147483647 is the largest int,
    /// so a second seed after it has no number. In the last case --processes takes no value, so
    /// --bogus must be read as a flag of its own and refused.
    /// </summary>
    [Theory]
    [InlineData("--seconds can be at most 10000000", "--seconds", "1e300")]
    [InlineData("go past the largest seed", "--first-seed", "2147483647", "--seeds", "2")]
    [InlineData("--seeds does not take '0'", "--seeds", "0")]
    [InlineData("unknown option", "--processes", "--bogus")]
    public void FlagsEveryGameWouldRefuse_AreRefusedOnceByTheLab(string message, params string[] args)
    {
        Assert.Null(BalanceCommand.Parse(args, out var error));
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void AFlagWithoutAValue_AtTheEnd_IsTakenAsItIs()
    {
        var request = BalanceCommand.Parse(["--seeds", "3", "--processes"], out var error);
        Assert.Null(error);
        Assert.True(request!.Processes);
        Assert.Equal(3, request.Seeds);
        // The largest seed is itself allowed when only one seed is asked for, because the range
        // then ends exactly on it.
        Assert.Equal(2147483647, BalanceCommand.Parse(["--first-seed", "2147483647", "--seeds", "1"], out _)!.FirstSeed);
    }

    /// <summary>
    /// Each row holds a label, the path inside the output folder that is blocked, and whether a
    /// folder (true) or a plain file (false) stands there. The first row names no inner path, so
    /// the output folder itself is the thing blocked.
    /// </summary>
    public static TheoryData<string, string, bool> UnusableFolders => new()
    {
        { "the folder is a file", "", false },
        { "runs is a file", "runs", false },
        { "the summary is a folder", "summary.md", true },
        { "a seed's report is a folder", "runs/seed-1.json", true },
        { "a seed's game folder is a file", "runs/seed-1", false },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnOutputFolderThatCannotTakeTheRun_IsRefusedAtOnce_InOneLine(string what, string blocked, bool asFolder)
    {
        // The label only tells the cases apart in the test results; the discard marks the
        // parameter as used.
        _ = what;
        using var dir = new TempFolder();
        string output = blocked == "" ? dir.File("out") : dir.Path;
        string path = blocked == "" ? output : Path.Combine(dir.Path, blocked);
        // A nested path such as runs/seed-1 needs its parent first, or creating the obstacle would
        // fail before the lab is even called.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (asFolder) Directory.CreateDirectory(path);
        else File.WriteAllText(path, "mine");
        var errors = new StringWriter();

        int status = BalanceCommand.Run(BalanceCommand.Parse(["--seeds", "1", "--seconds", "5", "--out", output], out _)!, new StringWriter(), errors);

        // The same obstacle must give status 2, one line of error and no summary file, whichever
        // path it blocks.
        Assert.Equal(2, status);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(dir.Path, "summary.md")));
        // A plain file in the way belongs to the user, so the refused run must leave its content
        // as it was.
        if (!asFolder) Assert.Equal("mine", File.ReadAllText(path));
    }

    [Fact]
    public void ARunStoppedMidway_LeavesASummarySayingSo_AndNothingOfTheRunBefore()
    {
        using var dir = new TempFolder();
        // What an earlier run left: none of it may stand beside this run's files.
        Directory.CreateDirectory(dir.File("runs"));
        foreach (var old in new[] { "timeline.csv", "summary.csv", "money.png", "runs/seed-1.json", "runs/seed-9.json" }) File.WriteAllText(dir.File(old), "old");
        // The lab does not write a file of this name, so clearing out the earlier run must not
        // touch it.
        File.WriteAllText(dir.File("notes.txt"), "the player's own");
        // A million seconds per game is meant to outlast the timer by far, and two jobs let both
        // seeds be under way when the stop comes.
        var request = BalanceCommand.Parse(["--seeds", "2", "--seconds", "1000000", "--jobs", "2", "--out", dir.Path], out _)!;
        using var stop = new BalanceStop();
        // Fires once after 1.5 seconds, since the infinite period means no repeat. It is declared
        // after the stop object, so it is disposed before it.
        using var timer = new Timer(_ => stop.Request(), null, 1500, Timeout.Infinite);
        var errors = new StringWriter();

        int status = BalanceCommand.Run(request, new StringWriter(), errors, stop);

        Assert.Equal(BalanceCommand.InterruptedStatus, status);
        string summary = File.ReadAllText(dir.File("summary.md"));
        Assert.StartsWith("# Balance run: incomplete", summary);
        Assert.Contains("Seeds not finished: 1, 2", summary);
        Assert.Contains("0 of 2 seeds finished", errors.ToString());
        // The file of seed 9 is not among this run's seeds and must go all the same, or it would
        // pass for one of its results.
        foreach (var old in new[] { "timeline.csv", "summary.csv", "money.png", "runs/seed-9.json" }) Assert.False(File.Exists(dir.File(old)), old);
        // Reading throws if the file is missing, so a stopped run must also have put its own
        // report for seed 1 in place of the old one.
        Assert.NotEqual("old", File.ReadAllText(dir.File("runs/seed-1.json")));
        Assert.Equal("the player's own", File.ReadAllText(dir.File("notes.txt")));
    }
}
