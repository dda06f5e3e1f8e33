namespace Sugarworks.Platform;

/// <summary>The device's key-value settings: strings and 32-bit integers, persisted by the store in its own time.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>
    /// Sets a string given as UTF-8 (a writer's reused buffer): the store keeps its own copy, so
    /// the caller may overwrite the bytes at once. A store may compare them with what it holds
    /// and make no string at all, as the saves written every few seconds mostly repeat.
    /// </summary>
    void SetUtf8String(string key, ReadOnlySpan<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8));
    /// <summary>
    /// Makes room now for a text that will be set often as UTF-8 under <paramref name="key"/>, at
    /// least <paramref name="bytes"/>, so its first set later makes nothing. What is stored does
    /// not change.
    /// </summary>
    void ReserveUtf8(string key, int bytes) { }
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    /// <summary>
    /// Keeps a stored text that could not be read, once, away from the live values (the file
    /// store writes it into its damaged folder), and returns where it went for the notice, or null
    /// when it could not be kept. The key's own value is not touched.
    /// </summary>
    string? KeepDamaged(string key, string text, string reason) => null;
    /// <summary>Writes pending changes now (the host calls it once per frame and when stopping).</summary>
    void Flush();
}
