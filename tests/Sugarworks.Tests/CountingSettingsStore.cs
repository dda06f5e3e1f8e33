using Sugarworks.Platform;

namespace Sugarworks.Tests;

/// <summary>A memory store that also records every string write, with the frame it happened in.</summary>
public sealed class CountingSettingsStore : ISettingsStore
{
    readonly MemorySettingsStore inner = new();

    public List<(string key, string value, long frame)> Writes { get; } = new();
    public Scene? Scene { get; set; }

    public int WritesOf(string key) => Writes.Count(w => w.key == key);

    /// <summary>Whole-number writes, kept apart so the string writes above stay the record's own.</summary>
    public List<(string key, int value)> IntWrites { get; } = new();

    public bool HasKey(string key) => inner.HasKey(key);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value)
    {
        Writes.Add((key, value, Scene?.Clock.Frame ?? -1));
        inner.SetString(key, value);
    }
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value)
    {
        IntWrites.Add((key, value));
        inner.SetInt(key, value);
    }
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void Flush() => inner.Flush();
}
