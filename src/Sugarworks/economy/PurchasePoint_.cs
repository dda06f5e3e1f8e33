using System.Globalization;
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Economy;

/// <summary>
/// What building and upgrade points share: the fill that runs while the character stands on the
/// point (the price tested on arrival and again before paying, the whole price paid at once), and
/// what the character sees meanwhile. Standing on it, a raised tag repeats the price above the
/// character's head; arriving too poor, the price turns to the warning colour, the tag says how
/// many coins are missing and a short refusal sounds. Nothing is taken then.
/// </summary>
public abstract class PurchasePoint_ : Behaviour
{
    /// <summary>The colour of a price the money does not reach.</summary>
    public static readonly Color WarningColor = Color.FromHex("#FF5A4E");
    public const string NeedPrefix = "need ";
    public const string NeedSuffix = " more";

    /// <summary>Seconds the character must stand on the point before it buys.</summary>
    public float timeToBuy;
    public float currentTimeToBuy;
    public int price;
    public Image? fillImage;
    public Label? priceText;
    public Routine? buildingCoroutine;
    /// <summary>Shown while the character stands on the point: the price again, above the character, and what is missing.</summary>
    public SceneObject? raisedTag;
    public Label? raisedPriceText;
    public Label? needText;
    /// <summary>The refusal sound, played at the point when the character arrives too poor.</summary>
    public AudioClip? refuseSfx;

    /// <summary>The character arrived with less money than the price; cleared when it steps off.</summary>
    public bool refused { get; private set; }
    /// <summary>Coins the money lacked on arrival; 0 unless <see cref="refused"/>.</summary>
    public int coinsShort { get; private set; }

    bool standing;

    /// <summary>Whether the character stands on the point now.</summary>
    public bool stoodOn => standing;
    Color priceColor = Color.White;
    bool priceColorKept;

    /// <summary>The purchase of one visit. Money short on arrival: refused, and nothing more until the character steps off and on again.</summary>
    public IEnumerator<Wait> BuildingCoroutine()
    {
        if (Game_.instance.Money < price)
        {
            Refuse(price - Game_.instance.Money);
            yield break;
        }

        while (currentTimeToBuy < timeToBuy)
        {
            currentTimeToBuy += DeltaTime;
            // The last frame may overshoot the time; the fill shows at most full.
            SetFill(MathF.Min(1f, currentTimeToBuy / timeToBuy));
            yield return Wait.NextFrame;
        }

        // Tested again: another purchase may have spent the money meanwhile.
        var game = Game_.instance;
        if (!CanPayNow(game)) yield break;
        game.Money -= price;
        var after = Bought(game);
        while (after.MoveNext()) yield return after.Current;
    }

    /// <summary>False once the point has nothing left to sell (an upgrade at its top level).</summary>
    protected virtual bool SellsMore => true;

    /// <summary>Whether the fill, now full, may pay: at least the money, and whatever else the kind of point asks.</summary>
    protected virtual bool CanPayNow(Game_ game) => SellsMore && game.Money >= price;

    /// <summary>What the paid price buys; may wait (a machine's point outlives its unlock).</summary>
    protected abstract IEnumerator<Wait> Bought(Game_ game);

    /// <summary>The character stepped on: the tag shows, and a purchase starts unless one was started on this visit.</summary>
    protected void Arrive(bool purchase)
    {
        standing = true;
        if (purchase && buildingCoroutine == null) buildingCoroutine = StartRoutine(BuildingCoroutine());
        RefreshTag();
    }

    /// <summary>The character stepped off: the purchase stops, its progress is lost and the warning clears.</summary>
    protected void Leave()
    {
        standing = false;
        ClearRefusal();
        RefreshTag();
        if (buildingCoroutine == null) return;
        StopRoutine(buildingCoroutine);
        currentTimeToBuy = 0f;
        SetFill(0f);
        buildingCoroutine = null;
    }

    void Refuse(int missing)
    {
        ShowShortfall(missing);
        if (refuseSfx != null) PlayAudioAtPoint_.Play(refuseSfx, Transform.Position, 1f, 1f, 1f);
        Scene.Services.Haptics.Selection();
        RefreshTag();
    }

    /// <summary>After a level bought while standing: the warning follows the new price (shown if the money falls short of it), without a second refusal.</summary>
    protected void ReconsiderPrice()
    {
        if (!standing) return;
        int missing = price - Game_.instance.Money;
        if (missing > 0 && SellsMore) ShowShortfall(missing);
        else ClearRefusal();
        RefreshTag();
    }

    void ShowShortfall(int missing)
    {
        refused = true;
        coinsShort = missing;
        if (priceText != null)
        {
            if (!priceColorKept) priceColor = priceText.Color;
            priceColorKept = true;
            priceText.Color = WarningColor;
        }
        if (needText != null) needText.Text = NeedPrefix + missing.ToString(CultureInfo.InvariantCulture) + NeedSuffix;
    }

    void ClearRefusal()
    {
        if (!refused) return;
        refused = false;
        coinsShort = 0;
        if (priceText != null && priceColorKept) priceText.Color = priceColor;
    }

    /// <summary>Brings the raised tag in line with the point: shown while standing, the price as the panel shows it, the warning when refused.</summary>
    protected virtual void RefreshTag()
    {
        raisedTag?.SetActive(standing);
        if (!standing) return;
        if (raisedPriceText != null)
        {
            if (priceText != null) raisedPriceText.Text = priceText.Text;
            raisedPriceText.Color = refused ? WarningColor : Color.White;
        }
        needText?.SceneObject.SetActive(refused);
    }

    protected void SetFill(float amount)
    {
        if (fillImage != null) fillImage.FillAmount = amount;
    }
}
