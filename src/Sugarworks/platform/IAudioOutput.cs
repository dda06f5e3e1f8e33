using System.Numerics;

namespace Sugarworks.Platform;

/// <summary>The sound device behind audio sources; the front end's plays, the headless one records.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once; spatialBlend 0 is flat, 1 fully positional around <paramref name="position"/>.</summary>
    void Play(AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend);
    /// <summary>Where the listener stands (the camera), for positional sounds.</summary>
    Vector3 ListenerPosition { get; set; }
}
