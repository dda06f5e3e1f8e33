namespace Sugarworks.Platform;

/// <summary>A settings store that lives in memory only; the tests' store and the base of the file store.</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>Values in insertion order (kept across deletions): strings as <see cref="string"/>, integers as <see cref="int"/>.</summary>
    protected readonly OrderedDictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last flush.</summary>
    public bool IsDirty { get; protected set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public virtual void Flush() => IsDirty = false;

    public IEnumerable<string> Keys => values.Keys;
}
