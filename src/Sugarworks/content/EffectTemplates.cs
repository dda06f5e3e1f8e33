using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Content;

/// <summary>
/// The particle effect templates of the farm. They live outside the scene and are copied: the
/// confetti by the particle manager, the sparkle and the trail through the object pool, the
/// smiles as children of each customer.
/// </summary>
public static class EffectTemplates
{
    public const float ConfettiSeconds = 1.6f;
    public const float PurchaseTrailSeconds = 1f;
    public const float MoneySparkleSeconds = 0.8f;
    public const float SmileSeconds = 1.4f;

    static readonly Color ConfettiPink = Color.FromHex("#FF5C8A");
    static readonly Color TrailGold = Color.FromHex("#FFD23F");
    static readonly Color SparkleGold = Color.FromHex("#FFD650");
    static readonly Color HappyGreen = Color.FromHex("#7CDB6B");
    static readonly Color SadBlue = Color.FromHex("#6B9BDB");

    /// <summary>Glints around a product a customer carries off.</summary>
    public static readonly ParticleEffect PurchaseTrailEffect = new("PurchaseTrail", ParticleMotion.Sparkles, count: 28, radius: 1.4f);
    /// <summary>A small burst of glints over collected coins.</summary>
    public static readonly ParticleEffect MoneySparkleEffect = new("MoneySparkle", ParticleMotion.Sparkles, count: 18, radius: 0.8f);
    public static readonly ParticleEffect HappySmileEffect = new("HappySmile", ParticleMotion.SpritePop, sprite: GameSprites.Smiley);
    public static readonly ParticleEffect SadSmileEffect = new("SadSmile", ParticleMotion.SpritePop, sprite: GameSprites.SadFace);

    public static ParticleSystem Confetti() => Make("Confetti", ParticleEffect.Confetti, ConfettiSeconds, ConfettiPink, playOnEnable: true);

    /// <summary>Rides a product a customer has bought; the customer hands it back to the pool after a second.</summary>
    public static SceneObject PurchaseTrail() =>
        Make("PurchaseTrail", PurchaseTrailEffect, PurchaseTrailSeconds, TrailGold, playOnEnable: true).SceneObject;

    /// <summary>Bursts above a collected money pile and returns itself to the pool when it has played.</summary>
    public static SceneObject MoneySparkle()
    {
        var sparkle = Make("MoneySparkle", MoneySparkleEffect, MoneySparkleSeconds, SparkleGold, playOnEnable: true).SceneObject;
        sparkle.AddBehaviour<AutoDespawnParticle_>();
        return sparkle;
    }

    /// <summary>A customer's smile, played by the customer itself.</summary>
    public static ParticleSystem HappySmile() => Make("HappySmile", HappySmileEffect, SmileSeconds, HappyGreen, playOnEnable: false);

    public static ParticleSystem SadSmile() => Make("SadSmile", SadSmileEffect, SmileSeconds, SadBlue, playOnEnable: false);

    static ParticleSystem Make(string name, ParticleEffect effect, float seconds, Color color, bool playOnEnable)
    {
        var template = new SceneObject(name);
        var ps = template.AddBehaviour<ParticleSystem>();
        ps.Effect = effect;
        ps.Duration = seconds;
        ps.Color = color;
        ps.PlayOnEnable = playOnEnable;
        return ps;
    }
}
