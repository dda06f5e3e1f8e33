namespace Sugarworks.Platform;

/// <summary>A particle effect at its object; the front end draws it from the play time and the effect kind.</summary>
public sealed class ParticleSystem : Behaviour
{
    public ParticleEffect Effect { get; set; } = ParticleEffect.Confetti;
    /// <summary>Seconds one play lasts.</summary>
    public float Duration { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Game time of the last play, or negative when it never played.</summary>
    public double PlayStartedAt { get; private set; } = -1;

    public bool IsPlaying => PlayStartedAt >= 0 && Scene.Clock.Time < PlayStartedAt + Duration;

    /// <summary>Fraction of the current play that has passed, 0..1.</summary>
    public float Progress => PlayStartedAt < 0 ? 1f : (float)Math.Clamp((Scene.Clock.Time - PlayStartedAt) / Math.Max(Duration, 1e-4f), 0, 1);

    public void Play() => PlayStartedAt = Scene.Clock.Time;
    public void Stop() => PlayStartedAt = -1;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }
}
