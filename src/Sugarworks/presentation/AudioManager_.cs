using Sugarworks.Platform;

namespace Sugarworks.Presentation;

// Fields only: the pickup pitch steps come with the presentation work.
/// <summary>The pickup sound whose pitch climbs and falls with each pickup and drop, and two one-shot clips.</summary>
public sealed class AudioManager_ : Behaviour
{
    public int maxAudioClips;
    public int currentAudioClips;
    public AudioSource? collectSfx;
    public AudioClip? moneyCountSfx;
    public float collectSfxStartPitch;
    public AudioClip? clientAiPutIngridientShelf;
}
