using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// A spot on the ground with a ring that fills while the walker stands on it; when full it
/// pays out in confetti and a chime, and starts over.
/// </summary>
public sealed class DemoPurchasePoint : Behaviour
{
    const float SecondsToBuy = 1.6f;
    const float Reach = 1.4f;           // how close the walker must stand, in units

    public Transform? Walker { get; set; }
    public Image? Fill { get; set; }
    public Label? PriceText { get; set; }
    public ParticleSystem? Confetti { get; set; }
    public DemoHud? Hud { get; set; }
    public int Price { get; set; } = 50;
    public int Bought { get; private set; }

    float stood;

    protected override void OnStart() => ShowPrice();

    protected override void OnFrame()
    {
        bool on = Walker != null && Vector2.Distance(Flat(Walker.Position), Flat(Transform.Position)) < Reach;
        stood = on ? stood + DeltaTime : 0;
        if (Fill != null) Fill.FillAmount = Math.Clamp(stood / SecondsToBuy, 0, 1);
        if (stood < SecondsToBuy) return;
        stood = -0.8f; // a short rest before the next purchase can start
        Bought++;
        Confetti?.Play();
        GetBehaviour<AudioSource>()?.PlayOneShot(ClipLibrary.Get(ClipLibrary.Purchase));
        Hud?.AddMoney(-Price);
        Price += 25;
        ShowPrice();
    }

    void ShowPrice()
    {
        if (PriceText != null) PriceText.Text = Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
