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
/// <see cref="WaitForWrites"/>. A damaged file, or a damaged member of it, is kept in the damaged folder
/// (<see cref="DamagedFolder"/>), never deleted, and the player is told in <see cref="LoadProblem"/>.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>What the player reads while saving fails, before the reason.</summary>
    public const string SaveProblemPrefix = "Progress can't be saved: ";
    /// <summary>A temporary file of an older game, whose name does not say who made it, is surely abandoned after this long.</summary>
    static readonly TimeSpan UnclaimedTempAge = TimeSpan.FromMinutes(10);
    const string LegacyTempSuffix = ".tmp";
    /// <summary>Nesting a member may have and still be read past as one damaged value.</summary>
    const int MaxValueDepth = 4096;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The last store's writer of each file in this process.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SettingsFileWriter> LatestWriters = new(StringComparer.Ordinal);
    readonly TextWriter errors;
    // A whole farm's settings are two or three kilobytes: room for several times that from the
    // start, so the buffer does not grow in play as the stock does.
    readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    // The record's and the stock's text with its quotes escaped, sized by the longest so far.
    byte[] escaped = new byte[16 * 1024];
    readonly Utf8JsonWriter json;
    readonly SettingsFileWriter writer;
    readonly DamagedFolder damaged;
    string? reportedProblem;
    // Set when a damaged file could not be moved aside (it is never overwritten), or the folder's lock was lost.
    bool writesDisabled;
    // The folder's lock this process holds, looked at before a write at most once a second.
    readonly DataFolderLock? folderLock;
    long lockCheckedAt;
    string? lockProblem;
    /// <summary>How often the lock is looked at, at most; tests look at every write.</summary>
    internal int LockCheckMilliseconds { get; set; } = 1000;

    FileSettingsStore(string folder, TextWriter errors)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.errors = errors;
        json = new Utf8JsonWriter(buffer, WriterOptions);
        writer = new SettingsFileWriter(FilePath);
        damaged = new DamagedFolder(folder);
        folderLock = DataFolderLock.Of(folder);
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
    public bool LastWriteFailed => WriteProblem != null;

    /// <summary>Why saving fails, in the player's words; null while writes succeed.</summary>
    public string? WriteProblem => lockProblem ?? writer.Problem;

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
            SetAside(utcNow, $"The settings file could not be read ({e.Message}).");
            return;
        }

        var damagedValues = new List<(string Key, byte[] Raw, string Why)>();
        if (!Parse(bytes, damagedValues, out bool rewrite))
        {
            values.Clear();
            SetAside(utcNow, "The settings file was damaged.");
            return;
        }
        // Values read from another kind are written back as the store writes them.
        IsDirty = rewrite;
        if (damagedValues.Count > 0) KeepAside(damagedValues, utcNow);
    }

    /// <summary>
    /// Reads the file's members into the store. A member of a kind the store does not hold (a
    /// fraction, a number past 32 bits, yes/no, null, NaN or Infinity) is
    /// damage of that member alone: it goes to <paramref name="damagedValues"/> as its own text and
    /// every other member loads. A list or an object is kept as its JSON text. False when the text is not one JSON object at all.
    /// </summary>
    bool Parse(byte[] bytes, List<(string Key, byte[] Raw, string Why)> damagedValues, out bool rewrite)
    {
        rewrite = false;
        try
        {
            ReadOnlySpan<byte> text = bytes;
            // Editors may add a byte-order mark; the reader does not expect one.
            if (text.StartsWith("\uFEFF"u8)) text = text[3..];
            byte[]? marked = NonFiniteNumbers.Mark(text);
            if (marked != null) text = marked;
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = MaxValueDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                int start = (int)reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String when NonFiniteNumbers.IsMarked(reader.ValueSpan):
                        damagedValues.Add((key, NonFiniteNumbers.Unmark(text[start..(int)reader.BytesConsumed]), "it is not a finite number"));
                        break;
                    case JsonTokenType.String:
                        if (TryGetString(ref reader, out string value)) values[key] = SettingValue.Of(value);
                        else damagedValues.Add((key, text[(start + 1)..((int)reader.BytesConsumed - 1)].ToArray(), "it is a text that is not valid UTF-8"));
                        break;
                    case JsonTokenType.Number when reader.TryGetInt32(out int n):
                        values[key] = SettingValue.Of(n);
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        // Kept as its JSON text: a record written by hand as an object is still the
                        // record, and the key's own reader judges anything else.
                        reader.Skip();
                        values[key] = SettingValue.Of(System.Text.Encoding.UTF8.GetString(NonFiniteNumbers.Unmark(text[start..(int)reader.BytesConsumed])));
                        rewrite = true;
                        break;
                    default:
                        string why = reader.TokenType switch
                        {
                            JsonTokenType.Number => "it is a number that is not a whole one of 32 bits",
                            JsonTokenType.True or JsonTokenType.False => "it is a yes/no, not a number or a text",
                            _ => "it is null, not a number or a text",
                        };
                        damagedValues.Add((key, text[start..(int)reader.BytesConsumed].ToArray(), why));
                        values.Remove(key);
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return false;
            // Anything after the object is damage too.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // A key that is not valid UTF-8.
            return false;
        }
    }

    static bool TryGetString(ref Utf8JsonReader reader, out string value)
    {
        try
        {
            value = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            value = "";
            return false;
        }
    }

    /// <summary>Keeps each damaged member in the damaged folder, once, and says so in one line; the next flush writes the file without them.</summary>
    void KeepAside(List<(string Key, byte[] Raw, string Why)> damagedValues, DateTime utcNow)
    {
        string? firstKept = null;
        foreach (var (key, raw, why) in damagedValues)
        {
            string? kept = damaged.Keep(key, raw, why, utcNow, out string? problem);
            if (kept == null)
            {
                // The folder refuses: the value stays in the file as its text, so nothing is lost.
                values[key] = SettingValue.Of(System.Text.Encoding.UTF8.GetString(raw));
                errors.WriteLine($"sugarworks: the damaged setting \"{StoredJson.Short(key)}\" could not be kept aside ({problem}); it stays in the settings file");
                continue;
            }
            values.Remove(key);
            firstKept ??= kept;
        }
        IsDirty = true;
        if (firstKept == null) return;
        var (firstKey, _, firstWhy) = damagedValues[0];
        LoadProblem = damagedValues.Count == 1
            ? $"The saved setting \"{StoredJson.Short(firstKey)}\" could not be read ({firstWhy}); it was kept as {firstKept} and takes its default."
            : $"{damagedValues.Count} saved settings could not be read ({string.Join(", ", damagedValues.Take(5).Select(d => StoredJson.Short(d.Key, 20)))}{(damagedValues.Count > 5 ? ", …" : "")}); each was kept in {DamagedFolder.FolderName}/ and takes its default.";
    }

    /// <inheritdoc/>
    public override string? KeepDamaged(string key, string text, string reason)
    {
        string? kept = damaged.Keep(key, System.Text.Encoding.UTF8.GetBytes(text), reason, DateTime.UtcNow, out string? problem);
        if (kept == null) errors.WriteLine($"sugarworks: a damaged copy of \"{StoredJson.Short(key)}\" could not be kept aside ({problem})");
        return kept;
    }

    /// <summary>Moves the whole unreadable file into the damaged folder; if it cannot be moved, it is never overwritten.</summary>
    void SetAside(DateTime utcNow, string what)
    {
        string? kept = damaged.MoveIn(FileName, FilePath, what, utcNow, out string? problem);
        if (kept != null)
        {
            DamagedCopyPath = Path.Combine(Folder, kept);
            LoadProblem = $"{what} It was kept as {kept} and the game starts with fresh settings.";
            return;
        }
        // The file can be neither read nor moved: leave it alone and never overwrite it.
        writesDisabled = true;
        values.Clear();
        IsDirty = false;
        LoadProblem = $"{what} It could not be moved aside ({problem}), so settings are not saved in this session.";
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
        if (writesDisabled || !FolderStillOurs()) return;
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
        if (WriteProblem is string problem) report.WriteString("saveProblem", problem);
        else report.WriteNull("saveProblem");
    }

    /// <summary>
    /// The folder's lock is still this game's (its file deleted under the game is taken anew). Once
    /// another game has the folder, nothing more is written: the values stay in memory and the
    /// player is told progress is not saved.
    /// </summary>
    bool FolderStillOurs()
    {
        if (folderLock == null) return true;
        long now = Environment.TickCount64;
        if (lockCheckedAt != 0 && now - lockCheckedAt < LockCheckMilliseconds) return true;
        lockCheckedAt = now;
        if (folderLock.StillHeld()) return true;
        writesDisabled = true;
        lockProblem = $"the data folder {Folder} is no longer this game's: {folderLock.Problem}";
        TellWriteProblem();
        return false;
    }

    void TellWriteProblem()
    {
        string? problem = WriteProblem;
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
        // A settings file that is a link is written beside the file it names, and so are its temporary files.
        string folder = Path.GetDirectoryName(Path.GetFullPath(writer.TargetPath)) ?? Folder;
        string file = Path.GetFileName(writer.TargetPath);
        string[] temps;
        try
        {
            temps = Directory.GetFiles(folder, file + "*" + SettingsFileWriter.TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string temp in temps)
        {
            string name = Path.GetFileName(temp);
            if (name == file + LegacyTempSuffix)
            {
                if (utcNow - File.GetLastWriteTimeUtc(temp) > UnclaimedTempAge) SettingsFileWriter.TryDelete(temp);
                continue;
            }
            // settings.json.PID.TOKEN.N.tmp
            string[] parts = name[(file.Length + 1)..].Split('.');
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
