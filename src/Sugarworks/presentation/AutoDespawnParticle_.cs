using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>Sends a pooled particle effect back to the object pool once it has played, every time it is handed out.</summary>
public sealed class AutoDespawnParticle_ : Behaviour
{
    protected override void OnEnable()
    {
        var particle = GetBehaviour<ParticleSystem>();
        float seconds = particle != null ? particle.Duration : 0f;
        // The pool ties a delayed return to this hand-out, so a copy handed out again starts afresh.
        Scene.Pool.Despawn(SceneObject, seconds);
    }

    /// <summary>Returns the effect to the pool now.</summary>
    public void Despawn() => Scene.Pool.Despawn(SceneObject);
}
