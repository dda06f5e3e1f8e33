namespace Sugarworks.Platform;

/// <summary>The particle effects the front end knows how to draw.</summary>
public enum ParticleEffect
{
    Confetti,
    PurchaseTrail,
    MoneySparkle,
    HappySmile,
    SadSmile,
    Puff,
}
