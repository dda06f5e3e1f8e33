/*
 * Runs the program's entry point inside the test process and checks its exit status and what it
 * prints. RunMain swaps the console's output and error streams for string writers while
 * Program.Main runs, which is why these tests share the console collection. Options.Parse and
 * Options.UsageFor are also called directly where no run is needed. Bad flags end with status 2
 * before anything starts, while failures of the data folder or the report end with status 1.
 */
using Sugarworks.Desktop;
using Sugarworks.Desktop.Host;

namespace Sugarworks.Tests;

[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    static (int status, string output, string errors) RunMain(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var oldOut = Console.Out;
        var oldError = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // The tuple is evaluated from left to right, so Main has finished before either writer
            // is read.
            return (Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            // The streams belong to the whole process, so they are put back even when Main throws;
            // otherwise later tests would write into these dead writers.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>
    /// The first string is a part of the expected message and the rest are the arguments. The pairs
    /// cover a value that is missing, one that is another flag, one that cannot be parsed and one
    /// just past the bound (10000000.5). The /dev and root paths assume a Unix-like system.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--seconds needs a positive number", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number", "--seconds", "soon")]
    [InlineData("--seconds needs a positive number of seconds (", "--headless", "--seconds")]
    [InlineData("--seconds needs a positive number of seconds, not the flag '--headless'", "--seconds", "--headless")]
    [InlineData("--seconds can be at most 10000000", "--headless", "--seconds", "1e15")]
    [InlineData("--seconds can be at most 10000000", "--headless", "--seconds", "10000000.5")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--away needs a number of seconds, 0 or more", "--away", "-1")]
    [InlineData("--away needs a number of seconds, 0 or more, not 'NaN'", "--away", "NaN")]
    [InlineData("--away cannot be used with --record", "--away", "60", "--record", "r.replay")]
    [InlineData("--width needs a size in pixels", "--width", "10")]
    [InlineData("--report needs a value", "--report")]
    [InlineData("--data-dir needs a value, not the flag '--headless'", "--data-dir", "--headless")]
    [InlineData("--ad-key needs a value, not the flag '--headless'", "--ad-key", "--headless")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--report: the folder of '/nonexistent/x.json' does not exist", "--headless", "--report", "/nonexistent/x.json")]
    [InlineData("--report: '/' is a folder, not a file", "--headless", "--report", "/")]
    [InlineData("--report: '/dev/nonexistent-device' cannot be opened for writing", "--headless", "--report", "/dev/nonexistent-device")]
    [InlineData("--screenshot: the folder of '/nonexistent/shot.png' does not exist", "--screenshot", "/nonexistent/shot.png")]
    public void ABadFlagExitsWithStatus2_AtOnce_InOneLineSayingWhatIsWrong(string message, params string[] args)
    {
        using var dir = new TempFolder();
        // Only the path is made up here, and the folder is left uncreated, so its presence at the
        // end would show that the game had started.
        string dataDir = Path.Combine(dir.Path, "data");

        // The data folder goes in front so that a case ending in a flag without a value, such as a
        // lone --report, still ends the whole line that way.
        var (status, output, errors) = RunMain(["--data-dir", dataDir, .. args]);

        Assert.Equal(2, status);
        Assert.Contains(message, errors);
        // The final line break is trimmed first, because splitting would otherwise yield an empty
        // second entry.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains("sugarworks --help", errors);
        // The refusal goes to the error stream alone, so a caller reading a report from standard
        // output gets no stray text.
        Assert.Empty(output);
        // Nothing ran: not even the data folder was made.
        Assert.False(Directory.Exists(dataDir), "the game started before the bad flag was refused");
    }

    /// <summary>
    /// The bound itself is accepted; the refusal of 10000000.5 above marks the other side of it.
    /// </summary>
    [Theory]
    [InlineData("10000000")]
    [InlineData("0.5")]
    public void SecondsUpToTheBoundAreTaken(string seconds)
    {
        var options = Options.Parse(["--headless", "--seconds", seconds], out var error);
        Assert.Null(error);
        Assert.Equal(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), options!.Seconds);
    }

    [Fact]
    public void AFlagsValueMayStartWithOneDash_OnlyTwoMarkAFlag()
    {
        // Each value here begins with a single dash: a negative seed, a key with dashes around it,
        // and the lone dash that sends the report to standard output.
        var options = Options.Parse(["--seed", "-5", "--ad-key", "-key-", "--report", "-"], out var error);
        Assert.Null(error);
        Assert.Equal(-5, options!.Seed);
        Assert.Equal("-key-", options.AdKey);
        Assert.Equal("-", options.ReportFile);
    }

    [Fact]
    public void AReportIntoADeviceIsWrittenInPlace()
    {
        using var dir = new TempFolder();
        // A tenth of a second keeps the run short. The device must be taken as a report target
        // without a complaint or a changed status.
        var (status, _, errors) = RunMain("--headless", "--seconds", "0.1", "--data-dir", dir.File("data"), "--report", "/dev/null");
        Assert.Equal(0, status);
        Assert.Empty(errors);
        Assert.True(File.Exists("/dev/null"));
    }

    [Fact]
    public void AReportWriteThatFailsAtTheEndExits1WithTheReason()
    {
        using var dir = new TempFolder();
        // On Linux /dev/full can be opened but refuses each write for lack of space. The check at
        // the start therefore passes and the failure comes only when the report is written, which
        // gives status 1 instead of 2.
        var (status, _, errors) = RunMain("--headless", "--seconds", "0.1", "--data-dir", dir.File("data"), "--report", "/dev/full");
        Assert.Equal(1, status);
        Assert.Contains("could not write the report to /dev/full", errors);
    }

    [Fact]
    public void HelpPrintsTheUsage_UnderALineWithTheVersion()
    {
        var (status, output, _) = RunMain("--help");
        Assert.Equal(0, status);
        Assert.Contains("--headless", output);
        Assert.StartsWith($"Sugarworks {VersionFile()}", output, StringComparison.Ordinal);
    }

    [Fact]
    public void VersionPrintsTheVersionFromTheVersionFile_AndRunsNothing()
    {
        using var dir = new TempFolder();
        // The data folder is passed as well, so that its absence afterwards proves that no game
        // ran.
        var (status, output, errors) = RunMain("--version", "--data-dir", dir.File("data"));
        Assert.Equal(0, status);
        // The line ending is normalised because a written line ends differently on Windows.
        Assert.Equal($"Sugarworks {VersionFile()}\n", output.ReplaceLineEndings("\n"));
        Assert.Empty(errors);
        Assert.False(Directory.Exists(dir.File("data")));
    }

    [Theory]
    [InlineData(HostOs.Windows, @"%LOCALAPPDATA%\Sugarworks", "XDG")]
    [InlineData(HostOs.Linux, "$XDG_DATA_HOME/sugarworks", "LOCALAPPDATA")]
    public void HelpNamesTheDataFolderOfItsOwnSystem(HostOs os, string named, string notNamed)
    {
        // The system is an argument and not detected, so both texts can be checked on any machine.
        string usage = Options.UsageFor(os);
        Assert.Contains(named, usage, StringComparison.Ordinal);
        Assert.DoesNotContain(notNamed, usage, StringComparison.Ordinal);
    }

    /// <summary>The one place the version is written: the build must stamp exactly that.</summary>
    static string VersionFile()
    {
        // Climbs from the folder of the test binaries towards the root and takes the first VERSION
        // file it meets. The parent of the root is null, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VERSION"))) return File.ReadAllText(Path.Combine(d.FullName, "VERSION")).Trim();
        throw new FileNotFoundException("no VERSION file above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedExitsWithStatus1()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");

        // A path inside a plain file can never become a folder. The flags themselves are well
        // formed, so the status is 1 and not the 2 of a bad flag.
        var (status, _, errors) = RunMain("--headless", "--seconds", "1", "--data-dir", Path.Combine(dir.File("plain-file"), "inside"));

        Assert.Equal(1, status);
        Assert.Contains("cannot use the data folder", errors);
    }

    [Fact]
    public void AMissingDataFolderIsCreated_AndTheReportGoesToStandardOutput()
    {
        using var dir = new TempFolder();
        // Two levels are missing, so creating only the last folder would not be enough.
        string dataDir = Path.Combine(dir.Path, "new", "nested");

        var (status, output, _) = RunMain("--headless", "--seconds", "5", "--data-dir", dataDir, "--report", "-");

        Assert.Equal(0, status);
        Assert.True(Directory.Exists(dataDir));
        // The whole output has to parse as one JSON document, so any other line printed to
        // standard output would fail here.
        using var report = System.Text.Json.JsonDocument.Parse(output);
        // Five seconds at 60 frames a second make 300 frames.
        Assert.Equal(300, report.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, report.RootElement.GetProperty("gameSeconds").GetDouble());
        Assert.Equal(VersionFile(), report.RootElement.GetProperty("version").GetString());
    }
}
