namespace Sugarworks.Platform;

/// <summary>The platform services a running game reaches; the host fills them before the scene begins.</summary>
public sealed class SceneServices
{
    public required ISettingsStore Settings { get; init; }
    public required IAdService Ads { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IHaptics Haptics { get; init; }
    public IAudioOutput Audio { get; init; } = new RecordingAudioOutput();
    /// <summary>The wall clock, in UTC: outside input like the rest (tests set their own).</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => DateTime.UtcNow;

    /// <summary>Services that only record what the game asks of them: the headless tests' and benchmarks' set.</summary>
    public static SceneServices Recording(ISettingsStore? settings = null, IAudioOutput? audio = null) => new()
    {
        Settings = settings ?? new MemorySettingsStore(),
        Ads = new RecordingAdService(),
        Analytics = new RecordingAnalytics(),
        Haptics = new RecordingHaptics(),
        Audio = audio ?? new RecordingAudioOutput(),
    };
}
