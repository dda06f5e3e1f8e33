using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>Plays the particle effect on its object again and again, for effects that should keep going.</summary>
public sealed class DemoRepeat : Behaviour
{
    public float Every { get; set; } = 2f;
    float wait;

    protected override void OnFrame()
    {
        wait -= DeltaTime;
        if (wait > 0) return;
        wait = Every;
        GetBehaviour<ParticleSystem>()?.Play();
    }
}
