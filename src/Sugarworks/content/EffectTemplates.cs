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
    static readonly Color SparkleGold = Color.FromHex("#FFE066");
    static readonly Color HappyGreen = Color.FromHex("#7CDB6B");
    static readonly Color SadBlue = Color.FromHex("#6B9BDB");

    public static ParticleSystem Confetti() => Make("Confetti", ParticleEffect.Confetti, ConfettiSeconds, ConfettiPink, playOnEnable: true);

    /// <summary>Rides a product a customer has bought; the customer hands it back to the pool after a second.</summary>
    public static SceneObject PurchaseTrail() =>
        Make("PurchaseTrail", ParticleEffect.PurchaseTrail, PurchaseTrailSeconds, TrailGold, playOnEnable: true).SceneObject;

    /// <summary>Bursts above a collected money pile and returns itself to the pool when it has played.</summary>
    public static SceneObject MoneySparkle()
    {
        var sparkle = Make("MoneySparkle", ParticleEffect.MoneySparkle, MoneySparkleSeconds, SparkleGold, playOnEnable: true).SceneObject;
        sparkle.AddBehaviour<AutoDespawnParticle_>();
        return sparkle;
    }

    /// <summary>A customer's smile, played by the customer itself.</summary>
    public static ParticleSystem HappySmile() => Make("HappySmile", ParticleEffect.HappySmile, SmileSeconds, HappyGreen, playOnEnable: false);

    public static ParticleSystem SadSmile() => Make("SadSmile", ParticleEffect.SadSmile, SmileSeconds, SadBlue, playOnEnable: false);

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
