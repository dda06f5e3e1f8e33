namespace Sugarworks.Platform;

/// <summary>How the particles of an effect move; each is a closed-form path of the play time.</summary>
public enum ParticleMotion
{
    /// <summary>Bits thrown up and out, tumbling down under gravity.</summary>
    Confetti,
    /// <summary>Glints rising in a loose spiral around the point.</summary>
    Sparkles,
    /// <summary>Clouds that swell and thin out.</summary>
    Puff,
    /// <summary>One sprite that pops up over the point, floats higher and fades.</summary>
    SpritePop,
}
