using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sugarworks.Desktop.Balance;

/// <summary>
/// Ctrl+C or a polite kill of the balance lab: noted once, passed on to every game still running
/// as a polite stop (each writes its report where it stands and ends), and no new game starts.
/// Children run in a process of their own are told with SIGTERM (on Windows their tree is
/// ended), so none is left running after the lab; games run as threads stop through the game's
/// own handler of the same signal.
/// </summary>
public sealed partial class BalanceStop : IDisposable
{
    readonly PosixSignalRegistration interrupt, terminate;
    readonly ConcurrentDictionary<int, Process> children = new();
    readonly CancellationTokenSource games = new();
    int requested;

    /// <summary>Cancelled at the stop: the games running as threads end on it.</summary>
    public CancellationToken Token => games.Token;

    public BalanceStop()
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public bool Requested => Volatile.Read(ref requested) != 0;

    /// <summary>Asks every running child to stop; called by the signal, and by a test.</summary>
    public void Request()
    {
        if (Interlocked.Exchange(ref requested, 1) != 0) return;
        games.Cancel();
        foreach (var child in children.Values) Tell(child);
    }

    void OnSignal(PosixSignalContext context)
    {
        // The lab ends by itself once its games have, with the summary saying where it stopped.
        context.Cancel = true;
        Request();
    }

    /// <summary>Follows a child until <see cref="Forget"/>; one started after the stop is told at once.</summary>
    public void Track(Process child)
    {
        children[child.Id] = child;
        if (Requested) Tell(child);
    }

    public void Forget(Process child) => children.TryRemove(child.Id, out _);

    static void Tell(Process child)
    {
        try
        {
            if (child.HasExited) return;
            if (OperatingSystem.IsWindows()) child.Kill(entireProcessTree: true);
            else _ = Kill(child.Id, Sigterm);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended meanwhile.
        }
    }

    const int Sigterm = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
        games.Dispose();
    }
}
