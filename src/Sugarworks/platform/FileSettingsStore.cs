using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sugarworks.Platform;

/// <summary>
/// The settings store kept in one file, <c>settings.json</c> in the data folder: a JSON object whose
/// members are the keys, strings as JSON strings and integers as JSON numbers, in insertion order.
/// <see cref="Flush"/> replaces the file atomically (temporary file, flush to disk, rename), so a
/// crash or a kill mid-write leaves either the old file or the new one, never half of one.
/// A damaged file is moved aside, never deleted, and the player is told in <see cref="LoadProblem"/>.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string FileName = "settings.json";
    const string TempSuffix = ".tmp";
    const string DamagedSuffix = ".damaged-";
    const string TimestampFormat = "yyyyMMdd-HHmmss";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly TextWriter errors;
    readonly ArrayBufferWriter<byte> buffer = new(1024);
    readonly Utf8JsonWriter json;
    bool writeProblemReported;
    // Set when a damaged file could not be moved aside: it is never overwritten.
    bool writesDisabled;

    FileSettingsStore(string folder, TextWriter errors)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + TempSuffix;
        this.errors = errors;
        json = new Utf8JsonWriter(buffer, WriterOptions);
    }

    public string Folder { get; }
    public string FilePath { get; }
    internal string TempPath { get; }

    /// <summary>One line for the player when the file could not be read as it was; null when it loaded cleanly.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where a damaged file was moved, if it was.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>The last write failed; the values are safe in memory and the next change tries again.</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>
    /// Opens the store of <paramref name="folder"/> (which must exist). Never throws for a bad file:
    /// what can be kept is kept, the file is moved aside and <see cref="LoadProblem"/> says so.
    /// </summary>
    public static FileSettingsStore Open(string folder, TextWriter? errors = null, DateTime? utcNow = null)
    {
        var store = new FileSettingsStore(folder, errors ?? Console.Error);
        store.Load(utcNow ?? DateTime.UtcNow);
        return store;
    }

    void Load(DateTime utcNow)
    {
        // A temporary file is what a write interrupted before its rename leaves; the real file is intact.
        TryDelete(TempPath);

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
                SetAside(utcNow, "Some saved settings were not in a form the game reads and were dropped.", keptAny: values.Count > 0);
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
                        reader.Skip();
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

    /// <summary>Writes the values to the file if anything changed since the last write.</summary>
    public override void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (writesDisabled) return;
        try
        {
            WriteAtomically();
            LastWriteFailed = false;
            writeProblemReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteFailed = true;
            TryDelete(TempPath);
            if (!writeProblemReported)
            {
                writeProblemReported = true;
                errors.WriteLine($"sugarworks: could not save settings to {FilePath}: {e.Message} (the game goes on; progress is kept in memory)");
            }
        }
    }

    void WriteAtomically()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value.IsInt) json.WriteNumber(key, value.Number);
            else json.WriteString(key, value.Text);
        }
        json.WriteEndObject();
        json.Flush();
        using (var file = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write))
        {
            RandomAccess.Write(file, buffer.WrittenSpan, fileOffset: 0);
            RandomAccess.Write(file, "\n"u8, fileOffset: buffer.WrittenCount);
            // On disk before the rename, so the new name never points at unwritten data.
            RandomAccess.FlushToDisk(file);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
