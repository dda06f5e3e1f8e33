namespace Sugarworks.Desktop;

/// <summary>The window's settings store and analytics, chosen in one place.</summary>
public static class HostServices
{
    public static Platform.ISettingsStore OpenSettings(Options options) => new Platform.MemorySettingsStore();

    public static Platform.IAnalytics OpenAnalytics(Options options) => new Platform.RecordingAnalytics();
}
