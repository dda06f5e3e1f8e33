using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Holds the particle effect templates and plays rare one-off effects. Frequent effects (money
/// sparkles, purchase trails) go through the object pool instead and return themselves.
/// </summary>
public sealed class ParticleManager_ : Behaviour
{
    /// <summary>Celebration above a purchase point when a building unlocks or an upgrade is bought.</summary>
    public ParticleSystem? confetti;
    /// <summary>Trail on a product a customer buys; pooled.</summary>
    public SceneObject? clientBuyTrailParticle;
    /// <summary>Sparkle above a collected money pile; pooled.</summary>
    public SceneObject? collectMoneyParticle;
    // Read by nothing: each customer holds and plays its own smile effects.
    public SceneObject[] angrySmiles = Array.Empty<SceneObject>();
    public SceneObject[] happySmiles = Array.Empty<SceneObject>();

    /// <summary>Plays a copy of <paramref name="particle"/> at a point and removes it when it has run.</summary>
    public ParticleSystem InstantiateParticleAtPoint(ParticleSystem particle, Vector3 position)
    {
        var copy = Scene.Instantiate(particle, position, Quaternion.Identity);
        copy.Play();
        Scene.Destroy(copy.SceneObject, copy.Duration);
        return copy;
    }
}
