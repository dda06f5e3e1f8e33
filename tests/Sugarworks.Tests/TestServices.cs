using Sugarworks.Platform;

namespace Sugarworks.Tests;

public static class TestServices
{
    public static SceneServices Create() => new()
    {
        Settings = new MemorySettingsStore(),
        Ads = new RecordingAdService(),
        Analytics = new RecordingAnalytics(),
        Haptics = new RecordingHaptics(),
    };
}
