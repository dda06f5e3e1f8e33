using Sugarworks.Platform;

namespace Sugarworks.Presentation;

// Fields only: the effect templates and their playing come with the presentation work.
/// <summary>The particle effect templates of the game.</summary>
public sealed class ParticleManager_ : Behaviour
{
    public ParticleSystem? confetti;
    public SceneObject? clientBuyTrailParticle;
    public SceneObject? collectMoneyParticle;
    public SceneObject[] angrySmiles = Array.Empty<SceneObject>();
    public SceneObject[] happySmiles = Array.Empty<SceneObject>();
}
