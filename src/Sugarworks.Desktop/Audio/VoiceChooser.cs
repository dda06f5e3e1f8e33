namespace Sugarworks.Desktop.Audio;

/// <summary>
/// Which of a clip's voices a play gets. An audio source's own play restarts the voice it last
/// started (so its sound is cut and begins again, never layered); a one-shot takes a free voice,
/// else the one that started longest ago, and a voice taken that way belongs to nobody after.
/// </summary>
public sealed class VoiceChooser
{
    readonly object?[] owners;
    int next;

    public VoiceChooser(int voices) => owners = new object?[voices];

    public int Count => owners.Length;

    /// <summary>The voice <paramref name="owner"/> last started and still holds, or −1.</summary>
    public int OwnVoice(object? owner) => owner == null ? -1 : Array.IndexOf(owners, owner);

    /// <summary>The voice for a play by <paramref name="owner"/> (null: a one-shot), given which voices are sounding now.</summary>
    public int Choose(object? owner, ReadOnlySpan<bool> playing)
    {
        int index = OwnVoice(owner);
        if (index < 0) index = FreeOrOldest(playing);
        owners[index] = owner;
        return index;
    }

    int FreeOrOldest(ReadOnlySpan<bool> playing)
    {
        int start = next;
        for (int k = 0; k < owners.Length; k++)
        {
            int i = (start + k) % owners.Length;
            if (!playing[i])
            {
                next = (i + 1) % owners.Length;
                return i;
            }
        }
        next = (start + 1) % owners.Length;
        return start;
    }
}
