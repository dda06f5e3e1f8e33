using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>The sound device behind audio sources; the front end's plays, the headless one records.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once; spatialBlend 0 is flat, 1 fully positional around <paramref name="position"/>.</summary>
    void Play(AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend);
    /// <summary>
    /// Plays a clip on the one voice kept for <paramref name="voice"/> (an audio source), cutting
    /// off what that voice still plays: a source's own play restarts, where one-shots layer. An
    /// output without voices of its own just plays it.
    /// </summary>
    void Restart(object voice, AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Play(clip, position, pitch, volume, spatialBlend);
    /// <summary>Where the listener stands (the camera), for positional sounds.</summary>
    Vector3 ListenerPosition { get; set; }
}
