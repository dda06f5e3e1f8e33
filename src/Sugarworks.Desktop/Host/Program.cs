namespace Sugarworks.Desktop.Host;

/// <summary>The command line: parse, prepare the data folder, then run the headless or the windowed game.</summary>
public static class Program
{
    /// <summary>Exit status when another game holds the data folder.</summary>
    public const int FolderInUseStatus = 3;
    const string BenchmarkCommand = "dotnet run -c Release --project benchmarks/Sugarworks.Benchmarks";

    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows()) WindowsConsole.UseParentConsole();
        if (args.Length > 0 && args[0] == "balance") return Balance.BalanceCommand.Execute(args[1..]);
        var options = Options.Parse(args, out var error);
        if (options == null) return BadUsage(error!);
        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(GameVersion.Named);
            return 0;
        }
        if (options.Bench)
        {
            Console.WriteLine($"The engine benchmark is its own program; from the source folder run:\n  {BenchmarkCommand}");
            return 0;
        }

        // Before anything loads the window library and with it OpenGL.
        if (!options.Headless && options.ReplayFile == null) NativeProcess.CapRasterThreads(Environment.GetEnvironmentVariable);

        // A result that could not be kept is known now, not after the whole run.
        if (options.ReportFile != null && OutputTarget.Problem(options.ReportFile) is string reportProblem)
            return BadUsage($"--report: {reportProblem}");
        if (options.ScreenshotFile != null && OutputTarget.Problem(options.ScreenshotFile) is string shotProblem)
            return BadUsage($"--screenshot: {shotProblem}");

        // A replay keeps to a scratch folder of its own: the player's save is never read or written.
        if (options.ReplayFile != null) return Replay.ReplayHost.Run(options, options.ReplayFile);

        string dataDir = options.ResolveDataDir();
        // Earlier Windows builds kept the save in a Unix-style folder; it moves to the platform's own once.
        if (options.DataDir == null && DataFolder.EarlierFolder(ThisHost.Os, Environment.GetEnvironmentVariable) is string earlier
            && DataFolder.MoveEarlierSave(earlier, dataDir, out bool earlierInUse) is string moved)
        {
            Console.Error.WriteLine($"sugarworks: {moved}");
            if (earlierInUse) return FolderInUseStatus;
        }
        if (!TryPrepareDataDir(dataDir, out var problem))
        {
            Console.Error.WriteLine($"sugarworks: cannot use the data folder '{dataDir}': {problem}");
            return 1;
        }
        options.DataDir = dataDir;

        // Two games on one folder would overwrite each other's saves: the second stops here, having touched nothing.
        using var folderLock = Platform.DataFolderLock.Acquire(dataDir);
        if (folderLock.InUseByAnother)
        {
            Console.Error.WriteLine($"sugarworks: another Sugarworks is using the data folder '{dataDir}'; close it first, or start this one with another --data-dir");
            return FolderInUseStatus;
        }

        return options.Headless ? HeadlessHost.Run(options, dataDir) : WindowHost.Run(options);
    }

    /// <summary>One line saying what is wrong and where the usage is; status 2.</summary>
    static int BadUsage(string error)
    {
        Console.Error.WriteLine($"sugarworks: {error} (sugarworks --help lists the options)");
        return 2;
    }

    static bool TryPrepareDataDir(string dataDir, out string? problem)
    {
        problem = null;
        try
        {
            if (File.Exists(dataDir))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
