using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sugarworks.Player;

namespace Sugarworks.Desktop.Balance;

/// <summary>
/// <c>sugarworks balance</c>: plays several seeds headless with an autopilot profile, each in its
/// own process of this program (the game keeps one controller per process), then writes the
/// timeline, the summary and the plots into one folder.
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
          --out DIR         the folder for timeline.csv, summary.csv, summary.md and the plots
                            (default: balance)
        """;

    public sealed record Request(int Seeds, int FirstSeed, double Seconds, string Profile, int Jobs, string Out, int Farms = 1);

    /// <summary>The most a farm may take in a run over several farms when --seconds does not say: five hours.</summary>
    public const double DefaultSecondsPerFarm = 5 * 3600;

    public static Request? Parse(IReadOnlyList<string> args, out string? error)
    {
        int seeds = DefaultSeeds, firstSeed = 1, jobs = 0, farms = 1;
        double? seconds = null;
        string profile = DefaultProfile, output = "balance";
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? v = i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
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
        return new Request(seeds, firstSeed, seconds ?? (farms > 1 ? DefaultSecondsPerFarm : DefaultSeconds), profile, jobs, output, farms);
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
            Console.Error.WriteLine($"sugarworks: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return Run(request, Console.Out, Console.Error);
    }

    public static int Run(Request request, TextWriter output, TextWriter errors)
    {
        string folder = Path.GetFullPath(request.Out);
        string runs = Path.Combine(folder, "runs");
        try
        {
            Directory.CreateDirectory(runs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"sugarworks: balance cannot use the folder '{folder}': {e.Message}");
            return 1;
        }

        var watch = Stopwatch.StartNew();
        var seeds = Enumerable.Range(request.FirstSeed, request.Seeds).ToArray();
        var results = new BalanceRun?[seeds.Length];
        var problems = new string?[seeds.Length];
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = request.Jobs }, i =>
        {
            results[i] = PlayOne(seeds[i], request, runs, out problems[i]);
        });
        foreach (var p in problems)
            if (p != null) errors.WriteLine($"sugarworks: balance: {p}");
        if (results.Any(r => r == null)) return 1;

        var summary = new BalanceSummary(results.Select(r => r!).ToList(), request.Profile, request.Seconds, request.Farms);
        File.WriteAllText(Path.Combine(folder, "timeline.csv"), summary.TimelineCsv());
        File.WriteAllText(Path.Combine(folder, "summary.csv"), summary.SummaryCsv());
        File.WriteAllText(Path.Combine(folder, "summary.md"), summary.ToMarkdown());
        BalancePlots.WriteAll(summary, folder);
        output.WriteLine($"balance: {seeds.Length} seeds × {(request.Farms > 1 ? $"{request.Farms} farms × " : "")}{request.Seconds:0} s with '{request.Profile}' in {watch.Elapsed.TotalSeconds:0.0} s; " +
            $"{(summary.AllPass ? "all judged targets pass" : "some targets fail")}; see {Path.Combine(folder, "summary.md")}");
        return 0;
    }

    /// <summary>One headless game in a process of its own, with a fresh data folder; its report read back.</summary>
    static BalanceRun? PlayOne(int seed, Request request, string runs, out string? problem)
    {
        problem = null;
        string name = "seed-" + seed.ToString(CultureInfo.InvariantCulture);
        string data = Path.Combine(runs, name);
        string report = Path.Combine(runs, name + ".json");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        File.Delete(report);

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
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(report))
        {
            problem = $"seed {seed}: the game stopped with status {process.ExitCode}: {stderr.Result.Trim()}";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            return BalanceRun.FromReport(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            problem = $"seed {seed}: {e.Message}";
            return null;
        }
    }

    /// <summary>This same program: its own executable when that is what runs, else the host running its assembly (as under a test runner).</summary>
    static ProcessStartInfo SelfStart()
    {
        string? path = Environment.ProcessPath;
        // Beside the executable, also in a single-file release build where an assembly has no location of its own.
        string assembly = Path.Combine(AppContext.BaseDirectory, typeof(BalanceCommand).Assembly.GetName().Name + ".dll");
        if (path != null && Path.GetFileNameWithoutExtension(path) == Path.GetFileNameWithoutExtension(assembly)) return new ProcessStartInfo(path);
        var start = new ProcessStartInfo(DotnetHost());
        start.ArgumentList.Add(assembly);
        return start;
    }

    static string DotnetHost()
    {
        string? path = Environment.ProcessPath;
        if (path != null && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return path;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
