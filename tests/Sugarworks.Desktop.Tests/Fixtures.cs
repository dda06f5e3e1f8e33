using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

/// <summary>Small live scenes for the front end's in-process tests.</summary>
public static class Fixtures
{
    public static Scene Scene() => new(new SceneServices
    {
        Settings = new MemorySettingsStore(),
        Ads = new RecordingAdService(),
        Analytics = new RecordingAnalytics(),
        Haptics = new RecordingHaptics(),
    });
}
