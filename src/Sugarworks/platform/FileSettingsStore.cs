using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sugarworks.Platform;

/// <summary>
/// The settings store kept in one file, <c>settings.json</c> in the data folder: a JSON object whose
/// members are the keys, strings as JSON strings and integers as JSON numbers, in insertion order.
/// <see cref="Flush"/> turns the values into the file's text on the caller's thread and hands it
/// to the <see cref="SettingsFileWriter"/>, whose thread replaces the file atomically (temporary
/// file, flush to disk, rename), so a frame never waits for the disk and a crash or a kill
/// mid-write leaves either the old file or the new one, never half of one. A stopping host calls
/// <see cref="WaitForWrites"/>. A damaged file is moved aside, never deleted, and the player is
/// told in <see cref="LoadProblem"/>.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>What the player reads while saving fails, before the reason.</summary>
    public const string SaveProblemPrefix = "Progress can't be saved: ";
    /// <summary>A temporary file of an older game, whose name does not say who made it, is surely abandoned after this long.</summary>
    static readonly TimeSpan UnclaimedTempAge = TimeSpan.FromMinutes(10);
    const string LegacyTempSuffix = ".tmp";
    const string DamagedSuffix = ".damaged-";
    const string TimestampFormat = "yyyyMMdd-HHmmss";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The last store's writer of each file in this process.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SettingsFileWriter> LatestWriters = new(StringComparer.Ordinal);
    readonly TextWriter errors;
    // A game's settings are a few kilobytes: room for several times that from the start, so the
    // buffer does not grow in play as the saved texts do.
    readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    // The record's and the stock's text with its quotes escaped, sized by the longest so far.
    byte[] escaped = new byte[16 * 1024];
    readonly Utf8JsonWriter json;
    readonly SettingsFileWriter writer;
    string? reportedProblem;
    // Set when a damaged file could not be moved aside: it is never overwritten.
    bool writesDisabled;

    FileSettingsStore(string folder, TextWriter errors)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.errors = errors;
        json = new Utf8JsonWriter(buffer, WriterOptions);
        writer = new SettingsFileWriter(FilePath);
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>The temporary file of this store's <paramref name="n"/>-th write (from 1), for tests that block it.</summary>
    internal string TempPathOf(long n) => writer.TempPathOf(n);

    /// <summary>One line for the player when the file could not be read as it was; null when it loaded cleanly.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where a damaged file was moved, if it was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>The last write failed; the values are safe in memory and the next change tries again.</summary>
    public bool LastWriteFailed => writer.Problem != null;

    /// <summary>Why saving fails, in the player's words; null while writes succeed.</summary>
    public string? WriteProblem => writer.Problem;

    /// <summary>Writes that failed in this session.</summary>
    public int WriteFailures => writer.Failures;

    /// <summary>
    /// Opens the store of <paramref name="folder"/> (which must exist). Never throws for a bad file:
    /// what can be kept is kept, the file is moved aside and <see cref="LoadProblem"/> says so.
    /// </summary>
    public static FileSettingsStore Open(string folder, TextWriter? errors = null, DateTime? utcNow = null)
    {
        var store = new FileSettingsStore(folder, errors ?? Console.Error);
        // A store of this process on the same file may still be writing: what it was given is read back.
        string file = Path.GetFullPath(store.FilePath);
        if (LatestWriters.TryGetValue(file, out var earlier)) earlier.WaitUntilIdle();
        LatestWriters[file] = store.writer;
        store.Load(utcNow ?? DateTime.UtcNow);
        return store;
    }

    void Load(DateTime utcNow)
    {
        // A temporary file is what a write interrupted before its rename leaves; the real file is intact.
        DeleteStaleTemporaryFiles(utcNow);

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(utcNow, $"The settings file could not be read ({e.Message}).", keptAny: false);
            return;
        }

        switch (Parse(bytes))
        {
            case ParseResult.Clean:
                IsDirty = false;
                return;
            case ParseResult.SomeEntriesDropped:
                SetAside(utcNow, "Some saved settings were not in a form the game reads and were kept as text.", keptAny: values.Count > 0);
                return;
            default:
                values.Clear();
                SetAside(utcNow, "The settings file was damaged.", keptAny: false);
                return;
        }
    }

    enum ParseResult { Clean, SomeEntriesDropped, Unreadable }

    ParseResult Parse(byte[] bytes)
    {
        bool dropped = false;
        try
        {
            ReadOnlySpan<byte> text = bytes;
            // Editors may add a byte-order mark; the reader does not expect one.
            if (text.StartsWith("\uFEFF"u8)) text = text[3..];
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return ParseResult.Unreadable;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        values[key] = SettingValue.Of(reader.GetString()!);
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out int n):
                        values[key] = SettingValue.Of(n);
                        break;
                    default:
                        // Kept as its JSON text, so nothing stored is lost; a reader that wanted
                        // a string or an int sees a value it does not accept and takes its default.
                        using (var value = JsonDocument.ParseValue(ref reader))
                            values[key] = SettingValue.Of(value.RootElement.GetRawText());
                        dropped = true;
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return ParseResult.Unreadable;
            // Anything after the object is damage too.
            if (reader.Read()) return ParseResult.Unreadable;
        }
        catch (JsonException)
        {
            return ParseResult.Unreadable;
        }
        catch (InvalidOperationException)
        {
            // Strings that are not valid UTF-8.
            return ParseResult.Unreadable;
        }
        return dropped ? ParseResult.SomeEntriesDropped : ParseResult.Clean;
    }

    void SetAside(DateTime utcNow, string what, bool keptAny)
    {
        string target = FilePath + DamagedSuffix + utcNow.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = FilePath + DamagedSuffix + utcNow.ToString(TimestampFormat, CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        string outcome = keptAny ? "the rest was kept" : "the game starts with fresh settings";
        try
        {
            File.Move(FilePath, target);
            DamagedCopyPath = target;
            LoadProblem = $"{what} It was kept as {Path.GetFileName(target)} and {outcome}.";
            // Write the kept entries back at the next flush, so the good file replaces the moved one.
            IsDirty = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file can be neither read nor moved: leave it alone and never overwrite it.
            writesDisabled = true;
            values.Clear();
            IsDirty = false;
            LoadProblem = $"{what} It could not be moved aside ({e.Message}), so settings are not saved in this session.";
        }
    }

    /// <summary>
    /// Hands the values to the writer thread if anything changed since the last write; returns at
    /// once. The first failure of a run of failures is told once on the error stream.
    /// </summary>
    public override void Flush()
    {
        TellWriteProblem();
        if (!IsDirty) return;
        IsDirty = false;
        if (writesDisabled) return;
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value.IsInt) json.WriteNumber(key, value.Number);
            else if (value.Utf8 is { } utf8) WriteUtf8Value(key, utf8.Span);
            else json.WriteString(key, value.Text);
        }
        json.WriteEndObject();
        json.Flush();
        buffer.Write("\n"u8);
        writer.Submit(buffer.WrittenSpan);
    }

    /// <summary>
    /// The record and the stock are JSON texts of plain ASCII: their quotes and backslashes are
    /// escaped here into a buffer kept for the next write, byte for byte as the writer would. The
    /// writer escapes a long text in a buffer it rents, a new one for each size it meets. Any
    /// other text goes to the writer.
    /// </summary>
    void WriteUtf8Value(string key, ReadOnlySpan<byte> utf8)
    {
        int escapes = 0;
        foreach (byte b in utf8)
        {
            if (b < 0x20 || b > 0x7E)
            {
                json.WriteString(key, utf8);
                return;
            }
            if (b == (byte)'"' || b == (byte)'\\') escapes++;
        }
        int length = utf8.Length + escapes + 2;
        if (escaped.Length < length) escaped = new byte[Math.Max(length, escaped.Length * 2)];
        int at = 0;
        escaped[at++] = (byte)'"';
        foreach (byte b in utf8)
        {
            if (b == (byte)'"' || b == (byte)'\\') escaped[at++] = (byte)'\\';
            escaped[at++] = b;
        }
        escaped[at++] = (byte)'"';
        json.WritePropertyName(key);
        json.WriteRawValue(escaped.AsSpan(0, at), skipInputValidation: true);
    }

    /// <summary>Blocks until every flushed text is on disk or has failed; a stopping host calls it.</summary>
    public void WaitForWrites()
    {
        writer.WaitUntilIdle();
        TellWriteProblem();
    }

    /// <summary>Flushes, waits for the disk and ends the writer thread.</summary>
    public void Dispose()
    {
        Flush();
        WaitForWrites();
        writer.Dispose();
    }

    /// <summary>The save problems of this session, for the run report: how many writes failed and the last reason.</summary>
    public void WriteReport(Utf8JsonWriter report)
    {
        report.WriteNumber("saveErrors", writer.Failures);
        if (writer.Problem is string problem) report.WriteString("saveProblem", problem);
        else report.WriteNull("saveProblem");
    }

    void TellWriteProblem()
    {
        string? problem = writer.Problem;
        if (problem == null)
        {
            reportedProblem = null;
            return;
        }
        if (reportedProblem != null) return;
        reportedProblem = problem;
        errors.WriteLine($"sugarworks: {SaveProblemPrefix}{problem} (the game goes on; progress is kept in memory)");
    }

    /// <summary>
    /// Deletes temporary files that no running game will rename any more: those named for a
    /// process that has ended, and unnamed ones of an older game once they are long abandoned.
    /// A live process's files, another store's in this process included, are left alone.
    /// </summary>
    void DeleteStaleTemporaryFiles(DateTime utcNow)
    {
        string[] temps;
        try
        {
            temps = Directory.GetFiles(Folder, FileName + "*" + SettingsFileWriter.TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string temp in temps)
        {
            string name = Path.GetFileName(temp);
            if (name == FileName + LegacyTempSuffix)
            {
                if (utcNow - File.GetLastWriteTimeUtc(temp) > UnclaimedTempAge) SettingsFileWriter.TryDelete(temp);
                continue;
            }
            // settings.json.PID.TOKEN.N.tmp
            string[] parts = name[(FileName.Length + 1)..].Split('.');
            if (parts.Length == 4 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && !IsRunning(pid))
                SettingsFileWriter.TryDelete(temp);
        }
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
