using System.Diagnostics;
using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>The built game executable, started in a folder of its own, with its output collected.</summary>
public sealed class GameProcess : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>In the arguments, stands for the screenshot file in the game's folder.</summary>
    public const string Shot = "{shot}";
    /// <summary>In the arguments, stands for the report file in the game's folder.</summary>
    public const string Report = "{report}";

    readonly Process process;
    readonly System.Text.StringBuilder stdout = new(), stderr = new();

    /// <param name="dataDir">A data folder to play in instead of the game's own fresh one (a second run of the same player).</param>
    public GameProcess(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, string? dataDir = null)
    {
        Folder = Directory.CreateTempSubdirectory("sugarworks-window-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable);
        foreach (var a in arguments) start.ArgumentList.Add(a switch { Shot => Path("shot.png"), Report => Path("report.json"), _ => a });
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir ?? Path("data"));
        start.Environment[LiveStatus.Variable] = Path("live.json");
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Folder { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string Path(string name) => System.IO.Path.Combine(Folder, name);
    public string Output { get { lock (stdout) return stdout.ToString(); } }
    public string Errors { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits for the game to end by itself and returns its exit status; a game that hangs fails the test.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not stop within {Patience.TotalSeconds} s. Errors:\n{Errors}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>
    /// Polls until <paramref name="condition"/> holds. A slow, busy machine only makes this wait
    /// longer; a game that ended, or a condition that never came, fails with what the game said.
    /// </summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the game ended (exit {process.ExitCode}) before {what}. Errors:\n{Errors}");
            if (waited.Elapsed > Patience)
                throw new TimeoutException($"{what} did not happen within {Patience.TotalSeconds} s. The window's last frame: {LastLive()}. Errors:\n{Errors}");
            Thread.Sleep(PollPause);
        }
    }

    static readonly TimeSpan PollPause = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Waits until the game's clock has run half a second: the game writes its fresh record
    /// then, so the file shows the frame loop is running (and its signal handlers are in place).
    /// </summary>
    public void WaitForGameRunning() =>
        WaitUntil(() => File.Exists(Path("data/settings.json")), "the game's first save (half a second of game time)");

    /// <summary>
    /// The id of this game's own window once it is up, found by the process that owns it: a window
    /// of an earlier test may still be closing, and input sent to it would be lost.
    /// </summary>
    public string FindWindow()
    {
        string id = "";
        string pid = Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        WaitUntil(() => (id = Tool("xdotool", "search", "--pid", pid, "--name", "^Sugarworks( |$)").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "").Length > 0,
            "the game's window appearing");
        return id;
    }

    /// <summary>What the window wrote after its latest frame, or nothing before its first.</summary>
    public JsonElement? ReadLive()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path("live.json")));
            return doc.RootElement.Clone();
        }
        // Not written yet, or caught half rewritten: the next poll reads it again.
        catch (Exception e) when (e is FileNotFoundException or JsonException) { return null; }
    }

    string LastLive()
    {
        try { return File.ReadAllText(Path("live.json")); }
        catch (IOException) { return "none"; }
    }

    /// <summary>Waits until the window's latest frame shows <paramref name="condition"/>.</summary>
    public JsonElement WaitForLive(Func<JsonElement, bool> condition, string what)
    {
        JsonElement seen = default;
        WaitUntil(() => ReadLive() is JsonElement live && condition(seen = live), what);
        return seen;
    }

    /// <summary>Waits until the window has drawn <paramref name="more"/> frames after the latest one it reported.</summary>
    public void WaitForFrames(int more)
    {
        long from = ReadLive()?.GetProperty("frames").GetInt64() ?? 0;
        WaitForLive(l => l.GetProperty("frames").GetInt64() >= from + more, $"{more} more frames drawn");
    }

    public JsonElement ReadReport()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path("report.json")));
        return doc.RootElement.Clone();
    }

    /// <summary>The built sugarworks.dll beside this test build (same configuration), found from the solution folder.</summary>
    public static string Executable
    {
        get
        {
            string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
            var dll = System.IO.Path.Combine(SolutionFolder(), "src", "Sugarworks.Desktop", "bin", configuration, "net10.0", "sugarworks.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"build the game first: {dll} is missing");
        }
    }

    /// <summary>The folder holding Sugarworks.slnx, above this test build.</summary>
    public static string SolutionFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Sugarworks.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the solution folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a helper program (xdotool, kill) to its end and returns what it printed.</summary>
    public static string Tool(string name, params string[] arguments)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"{name} {string.Join(' ', arguments)} hung"); }
        return output;
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(System.IO.Path.Combine(dir, tool)));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Gone, window and all, before the next test opens its own.
            process.WaitForExit(Patience);
        }
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
