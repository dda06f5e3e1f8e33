using System.Globalization;

namespace Sugarworks.Platform;

/// <summary>
/// The game's one writer thread. The frame hands it the finished text of the settings file; the
/// thread writes it to a temporary file of its own, flushes it to disk and renames it over the
/// real file. Texts are written in the order given, and a text still waiting when a newer one
/// arrives is dropped (the newer holds everything the older did), so a slow disk never queues up
/// more than one write. <see cref="WaitUntilIdle"/> lets a stopping host wait for the last one.
/// The thread starts with the first write and ends after a few idle seconds, so a store that is
/// opened and forgotten holds no thread. A settings file that is a link is written through to the
/// file it names (the temporary file beside that one), so the link stays. The rename is made
/// durable: the folder is flushed after it on Linux and macOS, and Windows is asked to write the
/// replacement through before it returns.
/// </summary>
public sealed class SettingsFileWriter : IDisposable
{
    /// <summary>Every temporary file this game makes ends so; the store uses it to find stale ones.</summary>
    public const string TempSuffix = ".tmp";
    /// <summary>An idle thread ends after this long; the next write starts another.</summary>
    static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(2);

    readonly string targetPath;
    readonly string tempPrefix;
    readonly object gate = new();
    Thread? thread;
    // Two buffers swapped between the frame and the thread, so steady saving allocates nothing.
    byte[] waiting = new byte[4096];
    int waitingLength;
    bool hasWaiting;
    byte[] writing = new byte[4096];
    bool busy;
    bool stopping;
    long writes;
    // Written by the thread, read by the frame.
    volatile string? problem;
    int failures;

    public SettingsFileWriter(string targetPath)
    {
        this.targetPath = ThroughLinks(targetPath);
        // Unique per process and per writer, so two stores never share a temporary file.
        tempPrefix = TempPrefixFor(this.targetPath, Environment.ProcessId, Guid.NewGuid().ToString("N")[..8]);
        string folder = Path.GetDirectoryName(Path.GetFullPath(this.targetPath)) ?? ".";
        if (PosixCalls.IsPosix) folderBytes = PosixCalls.PathBytes(folder);
    }

    readonly byte[]? folderBytes;

    /// <summary>The file that is really written: where a link (or a chain of them) at <paramref name="path"/> leads, or the path itself.</summary>
    public string TargetPath => targetPath;

    internal static string ThroughLinks(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links, or one too deep: the name itself is replaced, as with any file.
            return path;
        }
    }

    /// <summary>"settings.json.PID.TOKEN." : what every temporary file of one writer starts with.</summary>
    public static string TempPrefixFor(string targetPath, int processId, string token) =>
        targetPath + "." + processId.ToString(CultureInfo.InvariantCulture) + "." + token + ".";

    /// <summary>The temporary file the <paramref name="n"/>-th write of this writer uses (from 1).</summary>
    public string TempPathOf(long n) => tempPrefix + n.ToString(CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>Why the last write failed, in words for the player; null once a write succeeds.</summary>
    public string? Problem => problem;

    /// <summary>Writes that failed since the writer started.</summary>
    public int Failures => Volatile.Read(ref failures);

    /// <summary>Queues <paramref name="text"/> to replace the file; a text still waiting is dropped.</summary>
    public void Submit(ReadOnlySpan<byte> text)
    {
        lock (gate)
        {
            if (stopping)
            {
                // Past the end of the thread (a host flushing after it stopped): written here and now.
                WriteNow(text);
                return;
            }
            if (waiting.Length < text.Length) waiting = new byte[Math.Max(text.Length, waiting.Length * 2)];
            text.CopyTo(waiting);
            waitingLength = text.Length;
            hasWaiting = true;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Settings writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every text handed over so far is on disk (or has failed).</summary>
    public void WaitUntilIdle()
    {
        lock (gate)
        {
            while (hasWaiting || busy) Monitor.Wait(gate);
        }
    }

    /// <summary>Writes what is waiting, then ends the thread.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            running = thread;
            Monitor.PulseAll(gate);
        }
        running?.Join();
    }

    void Run()
    {
        while (true)
        {
            int length;
            lock (gate)
            {
                while (!hasWaiting && !stopping)
                    if (!Monitor.Wait(gate, IdleEnd) && !hasWaiting) break;
                if (!hasWaiting)
                {
                    thread = null;
                    return;
                }
                (waiting, writing) = (writing, waiting);
                // The frame's next text is as long as the last: its buffer grows here, with the one
                // just taken, so the frame does not meet the smaller one later, at a moment that
                // depends on this thread's timing.
                if (waiting.Length < writing.Length) waiting = new byte[writing.Length];
                length = waitingLength;
                hasWaiting = false;
                busy = true;
            }
            try
            {
                WriteNow(writing.AsSpan(0, length));
            }
            finally
            {
                lock (gate)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    void WriteNow(ReadOnlySpan<byte> text)
    {
        try
        {
            WriteAtomically(text);
            problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref failures);
            problem = Explain(e, Path.GetDirectoryName(targetPath) ?? targetPath);
        }
    }

    void WriteAtomically(ReadOnlySpan<byte> text)
    {
        string temp = TempPathOf(++writes);
        try
        {
            using (var file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write))
            {
                RandomAccess.Write(file, text, fileOffset: 0);
                // On disk before the rename, so the new name never points at unwritten data.
                RandomAccess.FlushToDisk(file);
            }
            ReplaceDurably(temp, targetPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames <paramref name="temp"/> over <paramref name="target"/> so that the new name survives a power loss.</summary>
    void ReplaceDurably(string temp, string target)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsCalls.ReplaceWritingThrough(temp, target);
            return;
        }
        File.Move(temp, target, overwrite: true);
        // The rename lives in the folder's entries: until they reach the disk the old file can come back.
        if (folderBytes != null) PosixCalls.FlushFolder(folderBytes, out _);
    }

    /// <summary>Deletes a file if it is there; a file that cannot be deleted is left.</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A failed write in the player's words: what the disk refused, not the call that failed.</summary>
    public static string Explain(Exception e, string folder)
    {
        const int NoSpaceLeft = 28, DiskQuotaExceeded = 122, ReadOnlyFileSystem = 30;
        if (e is UnauthorizedAccessException) return $"the data folder {folder} cannot be written to";
        int code = e.HResult & 0xFFFF;
        if (e is IOException && (code == NoSpaceLeft || code == DiskQuotaExceeded || code == 0x70 /* disk full */))
            return $"the disk holding {folder} is full";
        if (e is IOException && code == ReadOnlyFileSystem) return $"the data folder {folder} is on a read-only disk";
        return e.Message;
    }
}
