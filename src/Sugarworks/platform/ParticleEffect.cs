namespace Sugarworks.Platform;

/// <summary>
/// A kind of particle effect, declared by the game and taken as data by the front end: it draws
/// the effect from its motion and numbers alone, so a new effect needs no new drawing code.
/// </summary>
public sealed class ParticleEffect
{
    /// <param name="name">For reading in logs and tests.</param>
    /// <param name="motion">How the particles move.</param>
    /// <param name="count">Particles drawn; motions that draw a single sprite ignore it.</param>
    /// <param name="radius">How far the particles spread from the effect's point, in metres.</param>
    /// <param name="sprite">What a <see cref="ParticleMotion.SpritePop"/> shows.</param>
    public ParticleEffect(string name, ParticleMotion motion, int count = 0, float radius = 1f, SpriteShape? sprite = null)
    {
        Name = name;
        Motion = motion;
        Count = count;
        Radius = radius;
        Sprite = sprite ?? SpriteShape.Circle;
    }

    public string Name { get; }
    public ParticleMotion Motion { get; }
    public int Count { get; }
    public float Radius { get; }
    public SpriteShape Sprite { get; }

    /// <summary>The default of a fresh particle system: a burst of paper bits.</summary>
    public static readonly ParticleEffect Confetti = new("Confetti", ParticleMotion.Confetti, count: 48);

    public override string ToString() => Name;
}
