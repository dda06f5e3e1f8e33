namespace Sugarworks.Platform;

/// <summary>Haptics that only records what was asked; also the desktop's form, which has no vibration.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<string> Calls { get; } = new();
    /// <summary>Most calls kept; older ones are dropped so a long run (a pop at every good taken) stays small.</summary>
    public int Capacity { get; set; } = 4096;

    public void Initialize() => Add("initialize");
    public void Pop() => Add("pop");
    public void Selection() => Add("selection");
    // A game asks for the same vibration again and again: its entry is made once.
    string lastVibration = "";
    int lastVibrationMilliseconds = -1;

    public void Vibrate(int milliseconds)
    {
        if (milliseconds != lastVibrationMilliseconds)
        {
            lastVibration = $"vibrate:{milliseconds}";
            lastVibrationMilliseconds = milliseconds;
        }
        Add(lastVibration);
    }

    void Add(string call)
    {
        if (Calls.Count >= Capacity) Calls.RemoveRange(0, Math.Max(1, Capacity / 2));
        Calls.Add(call);
    }
}
