namespace Sugarworks.Platform;

/// <summary>A settings store that lives in memory only; the tests' store and the base of the file store.</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>Values in insertion order (kept across deletions).</summary>
    protected readonly OrderedDictionary<string, SettingValue> values = new(StringComparer.Ordinal);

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

    public IEnumerable<string> Keys => values.Keys;
}
