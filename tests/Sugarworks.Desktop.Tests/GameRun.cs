/*
 * Starts the game through dotnet as a child process and lets a test signal it, wait for its exit
 * code and read what it printed. The constructor starts the process and both asynchronous readers,
 * whose handlers fill two buffers under a lock while the test thread reads them through Errors and
 * Output. Dispose kills a run that is still going, so a test that fails halfway leaves no game
 * behind.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sugarworks.Desktop.Tests;

/// <summary>The built game started on a data folder the test chooses (several runs may share one), with its output collected.</summary>
public sealed class GameRun : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public readonly Process Process;
    readonly System.Text.StringBuilder errors = new(), output = new();

    public GameRun(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        Process = new Process { StartInfo = start };
        // Data is null once, at the end of the stream.
        Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public string Errors { get { lock (errors) return errors.ToString(); } }
    public string Output { get { lock (output) return output.ToString(); } }

    public int WaitForExit()
    {
        if (!Process.WaitForExit(Patience)) throw new TimeoutException("the game did not stop. Errors:\n" + Errors);
        // The wait with a time limit can return before the redirected output has been handled;
        // this one waits for the end of both streams, so Output and Errors are complete
        // afterwards.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Signal(string name) => GameProcess.Tool("kill", "-" + name, Process.Id.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            // Gone, window and all, before the next test opens its own.
            Process.WaitForExit(Patience);
        }
        Process.Dispose();
    }
}
