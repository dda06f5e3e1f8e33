namespace Sugarworks.Platform;

/// <summary>Analytics that keeps every event in memory, for tests and the report.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string name, string? parameters)> Events { get; } = new();
    public bool Initialized { get; private set; }
    public bool PushStarted { get; private set; }

    public void Initialize() => Initialized = true;
    public void StartPushNotifications() => PushStarted = true;
    public void CustomEvent(string name, string? parameters = null) => Events.Add((name, parameters));
}
