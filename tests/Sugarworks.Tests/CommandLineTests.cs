using Sugarworks.Desktop;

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
            return (Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--seconds needs a positive number", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number", "--seconds", "soon")]
    [InlineData("--seconds needs a positive number", "--headless", "--seconds")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--width needs a size in pixels", "--width", "10")]
    [InlineData("--report needs a value", "--report")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    public void ABadFlagExitsWithStatus2_SayingWhatIsWrong_AndTheUsage(string message, params string[] args)
    {
        var (status, output, errors) = RunMain(args);

        Assert.Equal(2, status);
        Assert.Contains(message, errors);
        Assert.Contains("usage: sugarworks", errors);
        Assert.Empty(output);
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        var (status, output, _) = RunMain("--help");
        Assert.Equal(0, status);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedExitsWithStatus1()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain-file"), "");

        var (status, _, errors) = RunMain("--headless", "--seconds", "1", "--data-dir", Path.Combine(dir.File("plain-file"), "inside"));

        Assert.Equal(1, status);
        Assert.Contains("cannot use the data folder", errors);
    }

    [Fact]
    public void AMissingDataFolderIsCreated_AndTheReportGoesToStandardOutput()
    {
        using var dir = new TempFolder();
        string dataDir = Path.Combine(dir.Path, "new", "nested");

        var (status, output, _) = RunMain("--headless", "--seconds", "5", "--data-dir", dataDir, "--report", "-");

        Assert.Equal(0, status);
        Assert.True(Directory.Exists(dataDir));
        using var report = System.Text.Json.JsonDocument.Parse(output);
        Assert.Equal(300, report.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, report.RootElement.GetProperty("gameSeconds").GetDouble());
    }
}
