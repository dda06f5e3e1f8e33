namespace Sugarworks.Platform;

/// <summary>Haptics that only records what was asked; also the desktop's form, which has no vibration.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<string> Calls { get; } = new();

    public void Initialize() => Calls.Add("initialize");
    public void Pop() => Calls.Add("pop");
    public void Selection() => Calls.Add("selection");
    public void Vibrate(int milliseconds) => Calls.Add($"vibrate:{milliseconds}");
}
