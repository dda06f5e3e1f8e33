using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sugarworks.Platform;

/// <summary>
/// The desktop's analytics: one JSON line per event (<c>time</c> in ISO 8601 UTC, <c>name</c>,
/// <c>parameters</c>) appended to <c>analytics.jsonl</c> in the data folder. Lines are buffered and
/// written at most once a second (<see cref="FlushIfDue"/>, called by the host each frame) and at
/// stop (<see cref="Dispose"/>). A file that cannot be written never stops the game: the problem is
/// reported once and the lines wait for the next try (the oldest are dropped past a megabyte).
/// The second between writes is measured on the monotonic clock; only the stamps come from the
/// wall clock, so setting it back (or forward) neither holds the lines back nor floods the disk.
/// Lines stay in the order the events happened.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(1);
    // Past this much unwritten text (a file that keeps failing), the oldest lines are dropped.
    const int MaxPendingBytes = 1 << 20;

    static readonly JsonWriterOptions LineOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly TimeProvider time;
    readonly TextWriter errors;
    readonly ArrayBufferWriter<byte> pending = new(4096);
    readonly Utf8JsonWriter line;
    long lastWrite;
    bool problemReported;
    bool disposed;
    // Once another game has the folder (its lock lost), nothing more is appended there.
    readonly DataFolderLock? folderLock;

    public LocalAnalytics(string folder, TimeProvider? time = null, TextWriter? errors = null)
    {
        FilePath = Path.Combine(folder, FileName);
        folderLock = DataFolderLock.Of(folder);
        this.time = time ?? TimeProvider.System;
        this.errors = errors ?? Console.Error;
        lastWrite = this.time.GetTimestamp();
        line = new Utf8JsonWriter(pending, LineOptions);
    }

    public string FilePath { get; }
    public bool Initialized { get; private set; }
    public int EventCount { get; private set; }

    public void Initialize() => Initialized = true;

    /// <summary>The desktop has no push notifications.</summary>
    public void StartPushNotifications() { }

    public void CustomEvent(string name, string? parameters = null)
    {
        if (disposed) return;
        EventCount++;
        if (pending.WrittenCount > MaxPendingBytes) pending.ResetWrittenCount();
        line.Reset(pending);
        line.WriteStartObject();
        line.WriteString("time", time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        line.WriteString("name", name);
        if (parameters == null) line.WriteNull("parameters");
        else line.WriteString("parameters", parameters);
        line.WriteEndObject();
        line.Flush();
        pending.Write("\n"u8);
        FlushIfDue();
    }

    /// <summary>Writes the buffered lines if a second has passed since the last write.</summary>
    public void FlushIfDue()
    {
        if (pending.WrittenCount == 0) return;
        if (time.GetElapsedTime(lastWrite) < WriteInterval) return;
        Flush();
    }

    /// <summary>Writes the buffered lines now.</summary>
    public void Flush()
    {
        lastWrite = time.GetTimestamp();
        if (pending.WrittenCount == 0) return;
        if (folderLock is { IsHeld: false }) return;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            file.Write(pending.WrittenSpan);
            pending.ResetWrittenCount();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!problemReported)
            {
                problemReported = true;
                errors.WriteLine($"sugarworks: could not write analytics to {FilePath}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        line.Dispose();
    }
}
