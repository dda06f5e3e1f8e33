using System.Globalization;
using System.Text;

namespace Sugarworks.Platform;

/// <summary>
/// The <c>damaged/</c> folder of a data folder: every stored value the game could not read is
/// written here once, word for word, as a file of its own named for its key and the moment it was
/// found ("stock.20270104-120000.315.txt"), with a note beside it saying when and why
/// ("….why.txt"). The newest <see cref="Kept"/> of each key stay. Nothing here is read back or
/// written again by later saves, so a large damaged value costs its one write and no more.
/// </summary>
public sealed class DamagedFolder(string dataFolder)
{
    public const string FolderName = "damaged";
    public const int Kept = 5;
    const string StampFormat = "yyyyMMdd-HHmmss.fff";
    const string CopySuffix = ".txt";
    const string WhySuffix = ".why.txt";

    public string Path { get; } = System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Writes <paramref name="text"/> as the damaged copy of <paramref name="key"/> and drops the
    /// oldest copies of that key beyond five. Returns the copy's path relative to the data folder
    /// ("damaged/stock.….txt"), or null with <paramref name="problem"/> when the disk refused.
    /// </summary>
    public string? Keep(string key, ReadOnlySpan<byte> text, string reason, DateTime utcNow, out string? problem)
    {
        // Once, when a damaged store is read: the copy outlives the caller's span.
        var bytes = text.ToArray();
        return Store(key, reason, utcNow, copy => WriteDurably(copy, bytes), out problem);
    }

    /// <summary>Moves a whole damaged file in as the copy of <paramref name="key"/>, as <see cref="Keep"/> does with a text.</summary>
    public string? MoveIn(string key, string file, string reason, DateTime utcNow, out string? problem) =>
        Store(key, reason, utcNow, copy => File.Move(file, copy), out problem);

    /// <summary>Puts the copy of <paramref name="key"/> in place (<paramref name="placeCopy"/> given its path) with the note of why, then drops the oldest beyond five.</summary>
    string? Store(string key, string reason, DateTime utcNow, Action<string> placeCopy, out string? problem)
    {
        problem = null;
        string name = SafeName(key);
        try
        {
            Directory.CreateDirectory(Path);
            string copy = FreshName(name, utcNow);
            placeCopy(System.IO.Path.Combine(Path, copy + CopySuffix));
            WriteDurably(System.IO.Path.Combine(Path, copy + WhySuffix), Why(key, reason, utcNow));
            DropOldest(name);
            return FolderName + "/" + copy + CopySuffix;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = SettingsFileWriter.Explain(e, Path);
            return null;
        }
    }

    string FreshName(string name, DateTime utcNow)
    {
        string copy = name + "." + utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        // Past every copy of the same moment, those already dropped included: the new one is the newest.
        int last = -1;
        foreach (string file in CopiesOf(name))
            if (OrderOf(file) is var (stamp, n) && stamp == copy) last = Math.Max(last, n);
        if (last < 0 && !File.Exists(System.IO.Path.Combine(Path, copy + CopySuffix))) return copy;
        return copy + "-" + (last + 1).ToString(CultureInfo.InvariantCulture);
    }

    static byte[] Why(string key, string reason, DateTime utcNow) =>
        Encoding.UTF8.GetBytes($"key: {key}\nfound: {utcNow.ToString("u", CultureInfo.InvariantCulture)}\nreason: {reason}\n");

    /// <summary>The copies of <paramref name="key"/> kept now, oldest first, as full paths.</summary>
    public List<string> CopiesOf(string key)
    {
        var copies = new List<string>();
        if (!Directory.Exists(Path)) return copies;
        string prefix = SafeName(key) + ".";
        foreach (string file in Directory.EnumerateFiles(Path, prefix + "*" + CopySuffix))
        {
            string rest = System.IO.Path.GetFileName(file)[prefix.Length..];
            // "stock.…" must not count the copies of a key named "stock.other".
            if (rest.EndsWith(WhySuffix, StringComparison.Ordinal) || rest.Length < StampFormat.Length || !char.IsAsciiDigit(rest[0])) continue;
            copies.Add(file);
        }
        // By the moment found, then by the number a second copy in the same millisecond got.
        copies.Sort((a, b) => OrderOf(a).CompareTo(OrderOf(b)));
        return copies;
    }

    static (string Stamp, int N) OrderOf(string file)
    {
        string name = System.IO.Path.GetFileName(file)[..^CopySuffix.Length];
        int dash = name.LastIndexOf('-');
        return dash > name.LastIndexOf('.') && int.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (name[..dash], n)
            : (name, 0);
    }

    void DropOldest(string name)
    {
        var copies = CopiesOf(name);
        for (int i = 0; i < copies.Count - Kept; i++)
        {
            SettingsFileWriter.TryDelete(copies[i]);
            SettingsFileWriter.TryDelete(copies[i][..^CopySuffix.Length] + WhySuffix);
        }
    }

    /// <summary>A key as a file name on any system: letters, digits, '-', '_' and '.'; anything else is '_'.</summary>
    static string SafeName(string key)
    {
        var name = new StringBuilder(Math.Min(key.Length, 64));
        foreach (char c in key.Length > 64 ? key[..64] : key)
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return name.Length == 0 ? "_" : name.ToString();
    }

    static void WriteDurably(string path, ReadOnlySpan<byte> text)
    {
        using var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write);
        RandomAccess.Write(file, text, 0);
        RandomAccess.FlushToDisk(file);
    }
}
