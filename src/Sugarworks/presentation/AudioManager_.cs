using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// The pickup sound, whose pitch climbs a step with each good picked up and falls a step with
/// each one put down, so a run of them is heard as a scale; plus two one-shot clips.
/// </summary>
public sealed class AudioManager_ : Behaviour
{
    /// <summary>Read by nothing: any number of one-shot sounds may play at once.</summary>
    public int maxAudioClips;
    /// <summary>Reset by each pickup and lowered as one-shot sounds end; informative only.</summary>
    public int currentAudioClips;
    public AudioSource? collectSfx;
    /// <summary>Played at the character when it collects a money pile.</summary>
    public AudioClip? moneyCountSfx;
    /// <summary>Pitch at start, and the floor of stepping down.</summary>
    public float collectSfxStartPitch;
    /// <summary>Played at a customer when it takes a product from a sale shelf.</summary>
    public AudioClip? clientAiPutIngridientShelf;

    protected override void OnStart()
    {
        if (collectSfx != null) collectSfx.Pitch = collectSfxStartPitch;
    }

    public void AudioPitchIncrementCollectSfx(float endPitch, float increment)
    {
        PopIfPlayerExists();
        if (collectSfx == null) return;
        // The cap applies to the sound just started too, so it is set before playing.
        collectSfx.Pitch = MathF.Min(collectSfx.Pitch + increment, endPitch);
        collectSfx.Play();
    }

    /// <summary>Steps the pitch down; the floor is always the start pitch, whatever <paramref name="endPitch"/> says.</summary>
    public void AudioPitchDecreaseCollectSfx(float endPitch, float decrement)
    {
        PopIfPlayerExists();
        if (collectSfx == null) return;
        collectSfx.Pitch = MathF.Max(collectSfx.Pitch - decrement, collectSfxStartPitch);
        collectSfx.Play();
    }

    void PopIfPlayerExists()
    {
        var game = Game_.instance;
        if (game != null && game.player != null) Scene.Services.Haptics.Pop();
    }
}
