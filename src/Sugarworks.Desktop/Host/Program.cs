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
        if (!options.Headless && options.ReplayFile == null) NativeProcess.CapRasterThreads(Environment.GetEnvironmentVariable, WindowPixels(options));

        string dataDir = options.ResolveDataDir();
        if (OutputClash(options, dataDir) is string clash) return BadUsage(clash);
        // A result that could not be kept is known now, not after the whole run.
        if (options.ReportFile != null && OutputTarget.Problem(options.ReportFile) is string reportProblem)
            return BadUsage($"--report: {reportProblem}");
        if (options.ScreenshotFile != null && OutputTarget.Problem(options.ScreenshotFile) is string shotProblem)
            return BadUsage($"--screenshot: {shotProblem}");

        // A replay keeps to a scratch folder of its own: the player's save is never read or written.
        if (options.ReplayFile != null) return Replay.ReplayHost.Run(options, options.ReplayFile);

        // Earlier Windows builds kept the save in a Unix-style folder; it moves to the platform's own once.
        if (options.DataDir == null && DataFolder.EarlierFolder(ThisHost.Os, Environment.GetEnvironmentVariable) is string earlier
            && DataFolder.MoveEarlierSave(earlier, dataDir, out var outcome) is string moved)
        {
            Console.Error.WriteLine($"sugarworks: {moved}");
            if (outcome == EarlierSave.InUse) return FolderInUseStatus;
            // A save that could not move is played where it is, never left behind for a fresh one.
            if (outcome == EarlierSave.Stayed) dataDir = earlier;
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
        // A lock that cannot be taken is never taken for free: another game might be there unseen.
        if (!folderLock.IsHeld)
        {
            Console.Error.WriteLine($"sugarworks: cannot lock the data folder '{dataDir}' ({folderLock.Problem}), so a second game could share it; fix it, or start with another --data-dir");
            return FolderInUseStatus;
        }

        return options.Headless ? HeadlessHost.Run(options, dataDir) : WindowHost.Run(options);
    }

    /// <summary>
    /// The pixels of the window about to open, which the rasteriser's threads are set for: the size
    /// asked for; a full screen is not known before the window library opens, so it counts as 2560×1440.
    /// </summary>
    static long WindowPixels(Options options) => options.Fullscreen ? 2560L * 1440 : (long)options.Width * options.Height;

    /// <summary>One line saying what is wrong and where the usage is; status 2.</summary>
    static int BadUsage(string error)
    {
        Console.Error.WriteLine($"sugarworks: {error} (sugarworks --help lists the options)");
        return 2;
    }

    /// <summary>
    /// Two outputs on one file would leave only the one written last, and an output on the data
    /// folder's own files or on the replay being played would destroy it: refused before anything runs.
    /// </summary>
    internal static string? OutputClash(Options options, string dataDir)
    {
        var named = new List<(string flag, string full)>();
        void Add(string flag, string? path)
        {
            if (path != null && path != "-" && FullPathOrNull(path) is string full) named.Add((flag, full));
        }
        Add("--record", options.RecordFile);
        Add("--report", options.ReportFile);
        Add("--screenshot", options.ScreenshotFile);
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        for (int i = 0; i < named.Count; i++)
            for (int j = i + 1; j < named.Count; j++)
                if (string.Equals(named[i].full, named[j].full, comparison) && !named[i].full.StartsWith("/dev/", StringComparison.Ordinal))
                    return $"{named[i].flag} and {named[j].flag} name the same file '{named[i].full}'";
        var kept = new List<(string what, string full)>();
        if (options.ReplayFile != null && FullPathOrNull(options.ReplayFile) is string replay) kept.Add(("the replay being played", replay));
        // A replay runs in a scratch folder, but an output on the player's files still destroys them.
        foreach (string file in new[] { Platform.FileSettingsStore.FileName, Platform.DataFolderLock.FileName, Platform.LocalAnalytics.FileName })
            kept.Add(($"the game's own {file}", Path.GetFullPath(Path.Combine(dataDir, file))));
        foreach (var (flag, full) in named)
            foreach (var (what, keptFull) in kept)
                if (string.Equals(full, keptFull, comparison) || SameFile(full, keptFull))
                    return $"{flag} names {what} ('{full}')";
        return null;
    }

    static string? FullPathOrNull(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>Two names of one file, through a link: compared by where the links lead.</summary>
    static bool SameFile(string a, string b)
    {
        try
        {
            return File.Exists(a) && File.Exists(b) && Platform.SettingsFileWriter.ThroughLinks(a) == Platform.SettingsFileWriter.ThroughLinks(b);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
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
