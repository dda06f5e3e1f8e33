namespace Sugarworks.Platform;

/// <summary>A settings store that lives in memory only; the tests' store and the base of the file store.</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>Values in insertion order (kept across deletions).</summary>
    protected readonly OrderedDictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    // Buffers made ahead for keys not stored yet, taken by their first UTF-8 set.
    readonly Dictionary<string, SettingText> reserved = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last flush.</summary>
    public bool IsDirty { get; protected set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && !v.IsInt ? v.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>Refills the key's own buffer; an unchanged text leaves the store clean and makes no string.</summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        if (values.TryGetValue(key, out var old) && old.Utf8 is { } held)
        {
            if (held.Set(utf8)) IsDirty = true;
            return;
        }
        // The first write of the key as bytes: its buffer is made once and kept.
        if (!reserved.Remove(key, out var text)) text = new SettingText();
        text.Set(utf8);
        var value = SettingValue.Of(text);
        bool same = !old.IsInt && old.Text == text.Text;
        values[key] = value;
        if (!same) IsDirty = true;
    }

    public void ReserveUtf8(string key, int bytes)
    {
        if (values.TryGetValue(key, out var held))
        {
            if (held.IsInt) return;
            // A stored string becomes the same text held as UTF-8, its string kept.
            var text = held.Utf8 ?? SettingText.Holding(held.Text!);
            text.Reserve(bytes);
            if (held.Utf8 == null) values[key] = SettingValue.Of(text);
            return;
        }
        if (!reserved.TryGetValue(key, out var waiting)) reserved[key] = waiting = new SettingText();
        waiting.Reserve(bytes);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.IsInt ? v.Number : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    void Set(string key, SettingValue value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public virtual void Flush() => IsDirty = false;

    /// <summary>The damaged texts kept so far, in the order they were found.</summary>
    public List<(string Key, string Text, string Reason)> Damaged { get; } = new();

    public virtual string? KeepDamaged(string key, string text, string reason)
    {
        Damaged.Add((key, text, reason));
        return $"{DamagedFolder.FolderName}/{key} ({Damaged.Count})";
    }

    public IEnumerable<string> Keys => values.Keys;
}
