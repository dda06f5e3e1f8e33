using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>The headless sound device: keeps what was played so tests can hear it, and how loud the player's mix made it.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>One sound asked for; <paramref name="Heard"/> is its volume after the player's effects and master sliders; <paramref name="Voice"/> is the source whose voice it restarted, or null for a one-shot.</summary>
    public readonly record struct Played(string Clip, Vector3 Position, float Pitch, float Volume, float SpatialBlend, float Heard, object? Voice = null);

    /// <summary>The player's volumes, as the host set them from the settings.</summary>
    public AudioMix Mix { get; set; } = new();

    public List<Played> Log { get; } = new();
    /// <summary>Most entries kept; older ones are dropped so a long run stays small.</summary>
    public int Capacity { get; set; } = 4096;
    public Vector3 ListenerPosition { get; set; }

    public void Play(AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Add(new Played(clip.Name, position, pitch, volume, spatialBlend, volume * Mix.EffectsGain));

    public void Restart(object voice, AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Add(new Played(clip.Name, position, pitch, volume, spatialBlend, volume * Mix.EffectsGain, voice));

    void Add(Played played)
    {
        if (Log.Count >= Capacity) Log.RemoveRange(0, Math.Max(1, Capacity / 2));
        Log.Add(played);
    }
}
