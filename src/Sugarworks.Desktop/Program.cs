/*
 * Turns the arguments into an exit code, taking the first case that applies. The balance command
 * is split off before option parsing and receives the remaining arguments. Parse errors, help and
 * the benchmark hint return before the data folder is touched. Otherwise the folder is made ready
 * and the chosen host's result is returned.
 */
namespace Sugarworks.Desktop;

/// <summary>The command line: parse, prepare the data folder, then run the headless or the windowed game.</summary>
public static class Program
{
    const string BenchmarkCommand = "dotnet run -c Release --project benchmarks/Sugarworks.Benchmarks";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance") return Balance.BalanceCommand.Execute(args[1..]);
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"sugarworks: {error}");
            Console.Error.WriteLine(Options.Usage);
            // 2 marks bad arguments, 1 an unusable data folder.
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Bench)
        {
            Console.WriteLine($"The engine benchmark is its own program; from the source folder run:\n  {BenchmarkCommand}");
            return 0;
        }

        string dataDir = options.ResolveDataDir();
        if (!TryPrepareDataDir(dataDir, out var problem))
        {
            Console.Error.WriteLine($"sugarworks: cannot use the data folder '{dataDir}': {problem}");
            return 1;
        }
        // The windowed host gets only the options, so the resolved path must be stored before it
        // runs.
        options.DataDir = dataDir;

        return options.Headless ? HeadlessHost.Run(options, dataDir) : WindowHost.Run(options);
    }

    static bool TryPrepareDataDir(string dataDir, out string? problem)
    {
        problem = null;
        try
        {
            // CreateDirectory accepts an existing folder but throws for a file of that name;
            // checking first gives a plainer message.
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
