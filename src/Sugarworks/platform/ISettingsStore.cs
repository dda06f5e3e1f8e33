namespace Sugarworks.Platform;

/// <summary>The device's key-value settings: strings and 32-bit integers, persisted by the store in its own time.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    /// <summary>Writes pending changes now (the host calls it once per frame and when stopping).</summary>
    void Flush();
}
