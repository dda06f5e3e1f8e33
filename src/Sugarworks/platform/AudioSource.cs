namespace Sugarworks.Platform;

/// <summary>Plays clips at its object's position through the scene's audio output.</summary>
public sealed class AudioSource : Behaviour
{
    double playingUntil = -1;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;
    /// <summary>0: heard the same everywhere; 1: attenuated with distance from the listener.</summary>
    public float SpatialBlend { get; set; }
    public float DopplerLevel { get; set; } = 1f;

    public bool IsPlaying => Scene != null && Scene.Clock.Time < playingUntil;

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off what this source's own play still sounds.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Scene.Services.Audio.Restart(this, Clip, Transform.Position, Pitch, Volume, SpatialBlend);
        playingUntil = Scene.Clock.Time + SecondsAtPitch(Clip);
    }

    /// <summary>Plays a clip once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Scene.Services.Audio.Play(clip, Transform.Position, Pitch, Volume * volumeScale, SpatialBlend);
        playingUntil = Math.Max(playingUntil, Scene.Clock.Time + SecondsAtPitch(clip));
    }

    double SecondsAtPitch(AudioClip clip) => clip.Length / (MathF.Abs(Pitch) < 0.01f ? 0.01f : MathF.Abs(Pitch));
}
