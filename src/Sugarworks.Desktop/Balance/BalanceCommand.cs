using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sugarworks.Player;

namespace Sugarworks.Desktop.Balance;

/// <summary>
/// <c>sugarworks balance</c>: plays several seeds headless with an autopilot profile, as threads of
/// this process (each game keeps to its own scene), or with <c>--processes</c> each in a process of
/// its own, then writes the timeline, the summary and the plots into one folder. Ctrl+C stops
/// every game where it stands and leaves a summary saying the run is incomplete.
/// </summary>
public static class BalanceCommand
{
    public const int DefaultSeeds = 8;
    public const double DefaultSeconds = 7200;
    public const string DefaultProfile = "human";

    public const string Usage = """
        usage: sugarworks balance [options]
          --seeds N         how many games, seeds 1..N (default 8)
          --first-seed N    the first seed (default 1)
          --seconds S       game seconds each (default 7200)
          --autopilot P     best, human (default) or tutorial
          --farms N         each game plays N farms in a row, moving on when one is finished;
                            --seconds is then the most each farm may take (default 18000)
          --jobs J          games at once (default: seeds, at most the cores)
          --processes       each game in a process of its own rather than a thread
          --out DIR         the folder for timeline.csv, summary.csv, summary.md and the plots
                            (default: balance)
        """;

    /// <summary>Exit status of a run stopped by Ctrl+C or a polite kill, as a shell reports SIGINT.</summary>
    public const int InterruptedStatus = 130;
    /// <summary>The stack of a game's thread: as deep as the main thread's, where a scene is built in a single game.</summary>
    const int GameStackBytes = 8 << 20;

    public sealed record Request(int Seeds, int FirstSeed, double Seconds, string Profile, int Jobs, string Out, int Farms = 1, bool Processes = false);

    /// <summary>The most a farm may take in a run over several farms when --seconds does not say: five hours.</summary>
    public const double DefaultSecondsPerFarm = 5 * 3600;

    public static Request? Parse(IReadOnlyList<string> args, out string? error)
    {
        int seeds = DefaultSeeds, firstSeed = 1, jobs = 0, farms = 1;
        bool processes = false;
        double? seconds = null;
        string profile = DefaultProfile, output = "balance";
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? v = i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--processes":
                    processes = true;
                    // It takes no value: what was read as one is the next flag.
                    if (v != null) i--;
                    break;
                case "--seeds" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 256: seeds = n; break;
                case "--first-seed" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n): firstSeed = n; break;
                case "--jobs" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0: jobs = n; break;
                case "--seconds" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s > 0: seconds = s; break;
                case "--farms" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 20: farms = n; break;
                case "--autopilot" when v != null && AutopilotProfile.Named(v) != null: profile = v.ToLowerInvariant(); break;
                case "--out" when !string.IsNullOrEmpty(v) && !v.StartsWith("--", StringComparison.Ordinal): output = v; break;
                case "--seeds" or "--first-seed" or "--jobs" or "--seconds" or "--autopilot" or "--out" or "--farms":
                    error = $"balance: {arg} does not take '{v ?? ""}'";
                    return null;
                default:
                    error = $"balance: unknown option '{arg}'";
                    return null;
            }
        }
        if (jobs == 0) jobs = Math.Min(seeds, Environment.ProcessorCount);
        var request = new Request(seeds, firstSeed, seconds ?? (farms > 1 ? DefaultSecondsPerFarm : DefaultSeconds), profile, jobs, output, farms, processes);
        error = BeyondAGamesLimits(request);
        return error == null ? request : null;
    }

    /// <summary>What every game of the run would refuse, said once by the lab rather than by each game.</summary>
    static string? BeyondAGamesLimits(Request request)
    {
        // A game over several farms is given the time of all of them.
        double gameSeconds = request.Seconds * request.Farms;
        if (gameSeconds > Options.MaxSeconds)
            return $"balance: --seconds can be at most {Options.MaxSeconds / request.Farms:0} (a game's limit{(request.Farms > 1 ? $" over {request.Farms} farms" : "")}), not {request.Seconds.ToString(CultureInfo.InvariantCulture)}";
        if ((long)request.FirstSeed + request.Seeds - 1 > int.MaxValue)
            return $"balance: seeds {request.FirstSeed} to {(long)request.FirstSeed + request.Seeds - 1} go past the largest seed, {int.MaxValue}";
        return null;
    }

    public static int Execute(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var request = Parse(args, out var error);
        if (request == null)
        {
            // One line, as the game's own command line says it; the options are a --help away.
            Console.Error.WriteLine($"sugarworks: {error} (sugarworks balance --help lists the options)");
            return 2;
        }
        return Run(request, Console.Out, Console.Error);
    }

    public static int Run(Request request, TextWriter output, TextWriter errors, BalanceStop? stop = null)
    {
        string folder = Path.GetFullPath(request.Out);
        string runs = Path.Combine(folder, BalanceOutput.RunsFolder);
        var seeds = Enumerable.Range(request.FirstSeed, request.Seeds).ToArray();
        if (BalanceOutput.Problem(folder, seeds) is string unusable)
        {
            errors.WriteLine($"sugarworks: balance: {unusable}");
            return 2;
        }
        string what = $"{seeds.Length} seeds × {(request.Farms > 1 ? $"{request.Farms} farms × " : "")}{request.Seconds:0} s with '{request.Profile}'";
        try
        {
            BalanceOutput.StartRun(folder, seeds, what);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"sugarworks: balance cannot clear the last run in '{folder}': {e.Message}");
            return 2;
        }

        using var ownStop = stop == null ? new BalanceStop() : null;
        stop ??= ownStop!;
        var watch = Stopwatch.StartNew();
        var results = new BalanceRun?[seeds.Length];
        var problems = new string?[seeds.Length];
        var finished = new bool[seeds.Length];
        PlayAll(seeds.Length, request.Jobs, i =>
        {
            if (stop.Requested) return;
            results[i] = request.Processes ? PlayOne(seeds[i], request, runs, stop, out problems[i]) : PlayInProcess(seeds[i], request, runs, stop, out problems[i]);
            // A game stopped early reports where it stood: only one that ended before the stop counts.
            finished[i] = results[i] != null && !stop.Requested;
        });
        foreach (var p in problems)
            if (p != null) errors.WriteLine($"sugarworks: balance: {p}");
        if (stop.Requested || finished.Contains(false))
        {
            string why = stop.Requested ? "stopped by Ctrl+C or a polite kill" : "some games failed";
            BalanceOutput.WriteIncomplete(folder, what, why, seeds, finished);
            errors.WriteLine($"sugarworks: balance: {why}; {finished.Count(f => f)} of {seeds.Length} seeds finished; see {Path.Combine(folder, BalanceOutput.SummaryFile)}");
            return stop.Requested ? InterruptedStatus : 1;
        }

        var summary = new BalanceSummary(results.Select(r => r!).ToList(), request.Profile, request.Seconds, request.Farms);
        File.WriteAllText(Path.Combine(folder, "timeline.csv"), summary.TimelineCsv());
        File.WriteAllText(Path.Combine(folder, "summary.csv"), summary.SummaryCsv());
        BalancePlots.WriteAll(summary, folder);
        // Last, over the note that the run is under way: a folder with a full summary has everything.
        File.WriteAllText(Path.Combine(folder, "summary.md"), summary.ToMarkdown());
        output.WriteLine($"balance: {what} in {watch.Elapsed.TotalSeconds:0.0} s; " +
            $"{(summary.AllPass ? "all judged targets pass" : "some targets fail")}; see {Path.Combine(folder, "summary.md")}");
        return 0;
    }

    /// <summary>Runs <paramref name="count"/> games on <paramref name="jobs"/> threads of their own, each taking the next seed.</summary>
    static void PlayAll(int count, int jobs, Action<int> play)
    {
        int next = -1;
        var threads = Enumerable.Range(0, Math.Min(jobs, count)).Select(j => new Thread(() =>
        {
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next)) play(i);
        }, GameStackBytes) { Name = $"Balance game {j + 1}", IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
    }

    /// <summary>One headless game on a thread of this process, with a fresh data folder; its report read back.</summary>
    static BalanceRun? PlayInProcess(int seed, Request request, string runs, BalanceStop stop, out string? problem)
    {
        problem = null;
        string data = BalanceOutput.DataOf(runs, seed);
        string report = BalanceOutput.ReportOf(runs, seed);
        Directory.CreateDirectory(data);
        var options = new Options
        {
            Headless = true, NoAudio = true, InstantAds = true, Autopilot = true, AutopilotProfile = request.Profile,
            Seconds = request.Seconds * request.Farms, Seed = seed, DataDir = data, ReportFile = report,
            Farms = request.Farms > 1 ? request.Farms : null,
        };
        var gameErrors = new StringWriter();
        int status;
        try
        {
            status = HeadlessHost.Run(options, data, gameErrors, stop: stop.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One game failing is that seed's failure, told in the summary, not the end of the others.
            problem = $"seed {seed}: the game failed: {e.GetType().Name}: {e.Message}";
            return null;
        }
        if (status != 0 || !File.Exists(report))
        {
            problem = $"seed {seed}: the game stopped with status {status}: {gameErrors.ToString().Trim()}";
            return null;
        }
        return ReadReport(seed, report, out problem);
    }

    static BalanceRun? ReadReport(int seed, string report, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            return BalanceRun.FromReport(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            problem = $"seed {seed}: its report could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>One headless game in a process of its own, with a fresh data folder; its report read back.</summary>
    static BalanceRun? PlayOne(int seed, Request request, string runs, BalanceStop stop, out string? problem)
    {
        problem = null;
        string data = BalanceOutput.DataOf(runs, seed);
        string report = BalanceOutput.ReportOf(runs, seed);

        var start = SelfStart();
        foreach (var a in new[]
        {
            "--headless", "--no-audio", "--instant-ads", "--autopilot", request.Profile,
            "--seconds", (request.Seconds * request.Farms).ToString("R", CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--report", report,
        }) start.ArgumentList.Add(a);
        if (request.Farms > 1)
        {
            start.ArgumentList.Add("--farms");
            start.ArgumentList.Add(request.Farms.ToString(CultureInfo.InvariantCulture));
        }
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;

        using var process = Process.Start(start);
        if (process == null)
        {
            problem = $"seed {seed}: the game could not be started";
            return null;
        }
        stop.Track(process);
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        stop.Forget(process);
        if (process.ExitCode != 0 || !File.Exists(report))
        {
            problem = $"seed {seed}: the game stopped with status {process.ExitCode}: {stderr.Result.Trim()}";
            return null;
        }
        return ReadReport(seed, report, out problem);
    }

    /// <summary>This same program: its own executable when that is what runs, else the host running its assembly (as under a test runner).</summary>
    static ProcessStartInfo SelfStart()
    {
        string? path = Environment.ProcessPath;
        // Beside the executable, also in a single-file release build where an assembly has no location of its own.
        string assembly = Path.Combine(AppContext.BaseDirectory, typeof(BalanceCommand).Assembly.GetName().Name + ".dll");
        // Equal names mean the running process is this program's own executable, which can be
        // started directly. Otherwise the host gets the assembly path as its first argument, and
        // PlayOne's options follow it through to the program.
        if (path != null && Path.GetFileNameWithoutExtension(path) == Path.GetFileNameWithoutExtension(assembly)) return new ProcessStartInfo(path);
        var start = new ProcessStartInfo(DotnetHost());
        start.ArgumentList.Add(assembly);
        return start;
    }

    /// <summary>
    /// Prefers the dotnet that runs this process, then a non-empty DOTNET_HOST_PATH, and last the
    /// bare name, which leaves the search to the system.
    /// </summary>
    static string DotnetHost()
    {
        string? path = Environment.ProcessPath;
        if (path != null && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return path;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
