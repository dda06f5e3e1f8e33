using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;

namespace Sugarworks.Desktop.Tests;

/// <summary>Ctrl+C or a polite kill in the middle of the long-running commands: a replay and the balance lab, each the built game in a process of its own.</summary>
[Collection(SaveProcessCollection.Name)]
public sealed class InterruptTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    readonly string folder = Directory.CreateTempSubdirectory("sugarworks-interrupt-").FullName;
    readonly List<Process> started = new();

    public void Dispose()
    {
        // A test that failed half-way leaves no long replay or balance run going on its own.
        foreach (var process in started)
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    string In(string name) => Path.Combine(folder, name);

    /// <summary>The game with these arguments and its temporary folder in the test's own, so what it leaves there can be seen.</summary>
    Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["TMPDIR"] = Directory.CreateDirectory(In("tmp")).FullName;
        var process = Process.Start(start)!;
        started.Add(process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static void WaitUntil(Func<bool> condition, Process process, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(process.HasExited, $"the game ended before {what}");
            Assert.True(waited.Elapsed < Patience, $"{what} did not happen");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// A polite kill, which goes the same way as Ctrl+C: SIGTERM, since a test run started in the
    /// background has SIGINT ignored all the way down to the game, as any background job has.
    /// </summary>
    static int StopPolitely(Process process)
    {
        GameProcess.Tool("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
        Assert.True(process.WaitForExit(Patience), "the game did not stop after a polite kill");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>All the processes started by <paramref name="pid"/>, from every one of its threads.</summary>
    static List<int> ChildrenOf(int pid)
    {
        var children = new List<int>();
        foreach (string task in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                children.AddRange(File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return children;
    }

    [Fact]
    public void StoppingAReplay_WritesTheReportOfWhereItStood_AndLeavesNoScratchFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A version 1 replay of four million still frames: minutes of play back, stopped after a moment.
        var raw = new MemoryStream();
        var w = new BinaryWriter(raw);
        w.Write("SWRP"u8);
        w.Write((ushort)1);
        w.Write(3);
        w.Write((byte)0);
        w.Write("best");
        w.Write(0);
        for (int i = 0; i < 4_000_000; i++)
        {
            w.Write((byte)1);
            w.Write(1f / 60f);
            w.Write((byte)0);
        }
        w.Write((byte)0);
        using (var file = new GZipStream(File.Create(In("long.swrp")), CompressionLevel.Fastest)) file.Write(raw.ToArray());

        var replay = Start("--replay", In("long.swrp"), "--report", In("report.json"));
        WaitUntil(() => Directory.GetDirectories(In("tmp"), "sugarworks-replay-*").Length > 0, replay, "the replay's scratch folder");
        Thread.Sleep(200);

        Assert.Equal(0, StopPolitely(replay));

        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(In("report.json")));
        long frames = report.RootElement.GetProperty("frames").GetInt64();
        // However early the stop came (before the first frame, even), the report tells where it stood.
        Assert.InRange(frames, 0, 3_999_999);
        Assert.Empty(Directory.GetDirectories(In("tmp"), "sugarworks-replay-*"));
    }

    [Fact]
    public void StoppingTheBalanceLabInProcesses_LeavesNoGameRunning_AndAFolderThatSaysItIsIncomplete()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Games far longer than the test: the stop comes in the middle of them whatever the machine's load.
        var lab = Start("balance", "--processes", "--seeds", "2", "--seconds", "1000000", "--out", In("lab"));
        List<int> games = [];
        WaitUntil(() => (games = ChildrenOf(lab.Id)).Count == 2 && Directory.GetDirectories(In("lab/runs"), "seed-*").Length == 2, lab, "both games");
        Thread.Sleep(500);

        Assert.Equal(130, StopPolitely(lab));

        Assert.All(games, pid => Assert.False(Directory.Exists($"/proc/{pid}"), $"game {pid} still runs"));
        string summary = File.ReadAllText(In("lab/summary.md"));
        Assert.StartsWith("# Balance run: incomplete", summary);
        Assert.Contains("Seeds not finished: 1, 2", summary);
        Assert.False(File.Exists(In("lab/timeline.csv")));
    }
}
