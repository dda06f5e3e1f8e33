using System.Globalization;
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Economy;

/// <summary>
/// A fixed spot that sells one upgrade a level at a time: stand on it until the fill is full and
/// the price is paid in one sum, or watch a rewarded video from its ad button for a free level.
/// At the top level it shows "MAX" and sells nothing more.
/// </summary>
public sealed class UpgradePoint_ : Behaviour
{
    public const string MaxText = "MAX";
    public const string LevelPrefix = "LVL ";
    public const string RewardedEvent = "rewardedAdViewed";
    /// <summary>The ad button breathes between its own size and this factor.</summary>
    public const float AdPulseScale = 1.2f;
    public const float AdPulseSeconds = 1f;

    /// <summary>Seconds the character must stand on the point before it buys.</summary>
    public float timeToBuy;
    public float currentTimeToBuy;
    /// <summary>Price of the next level, from the upgrade's price curve.</summary>
    public int price;
    public Image? fillImage;
    /// <summary>The coin beside the price; no logic reads it.</summary>
    public Image? moneyImage;
    /// <summary>The rewarded-video offer, on a button bound to <see cref="RewardedAd"/>.</summary>
    public Image? adImages;
    public UpgradeType type;
    public Label? priceText;
    public Label? levelText;
    public Label? upgradeNameText;
    /// <summary>Set once the upgrade has reached its top level; never cleared.</summary>
    public bool levelMax;
    /// <summary>The character stands on the point.</summary>
    public bool active;
    public Routine? buildingCoroutine;

    bool subscribed;

    static Upgrades_ Record => Game_.instance.upgrades;
    IAdService Ads => Scene.Services.Ads;

    protected override void OnCreate()
    {
        active = false;
        ShowAdButton(false);
    }

    protected override void OnStart()
    {
        // Every point hears every reward; only the one the character stands on acts on it.
        Ads.RewardedVideoRewarded += RewardedVideoOnAdRewardedEvent;
        subscribed = true;
        LoadTexts(type);
        if (adImages != null)
            Scene.Tweens.Scale(adImages.Transform, new Vector3(AdPulseScale), AdPulseSeconds).SetEase(Ease.InOutCirc).PingPongForever();
    }

    // The ad service outlives a scene reload; a removed point must hear no more rewards.
    protected override void OnDestroy()
    {
        if (subscribed) Ads.RewardedVideoRewarded -= RewardedVideoOnAdRewardedEvent;
        subscribed = false;
    }

    /// <summary>Writes name, level and price texts for the record's current level of <paramref name="t"/>, and the price.</summary>
    public void LoadTexts(UpgradeType t)
    {
        if (!TryRead(t, out string name, out int level, out int levelPrice)) return;
        SetText(upgradeNameText, name);
        if (level < Record.maxLevel - 1)
            SetText(levelText, levelMax ? MaxText : LevelPrefix + (level + 1).ToString(CultureInfo.InvariantCulture));
        else
        {
            levelMax = true;
            SetText(levelText, MaxText);
        }
        SetText(priceText, levelMax ? MaxText : levelPrice.ToString(CultureInfo.InvariantCulture));
        price = levelPrice;
    }

    /// <summary>The character stepped on: a purchase starts (below the top level) and the ad offer shows if a video is ready.</summary>
    public void BuildingPointEnter()
    {
        active = true;
        if (buildingCoroutine == null && !levelMax) buildingCoroutine = StartRoutine(BuildingCoroutine());
        if (Ads.IsRewardedVideoAvailable && !levelMax) ShowAdButton(true);
    }

    /// <summary>The character stepped off: the offer hides and a purchase in progress is dropped.</summary>
    public void BuildingPointExit()
    {
        active = false;
        ShowAdButton(false);
        if (buildingCoroutine == null) return;
        StopRoutine(buildingCoroutine);
        currentTimeToBuy = 0f;
        SetFill(0f);
        buildingCoroutine = null;
    }

    /// <summary>One visit buys at most one level: the handle stays until the character steps off.</summary>
    public IEnumerator<Wait> BuildingCoroutine()
    {
        if (Game_.instance.Money < price) yield break;

        while (currentTimeToBuy < timeToBuy)
        {
            currentTimeToBuy += DeltaTime;
            // The last frame may overshoot the time; the fill shows at most full.
            SetFill(MathF.Min(1f, currentTimeToBuy / timeToBuy));
            yield return Wait.NextFrame;
        }

        // A reward during the fill may have reached the top level: nothing more is sold then.
        var game = Game_.instance;
        if (levelMax || game.Money < price) yield break;
        game.Money -= price;
        BuyUpgrade();
    }

    /// <summary>Raises the level by one, reports it, runs its follow-up and writes the record at once.</summary>
    public void BuyUpgrade()
    {
        var game = Game_.instance;
        BuildingPoint_.PlayConfetti(game, Transform.Position);

        var u = game.upgrades;
        switch (type)
        {
            case UpgradeType.machineSpeed:
                SendUpgrade("type=machineSpeed;level=", ++u.machineSpeedLevel);
                break;
            case UpgradeType.unloadSpeed:
                SendUpgrade("type=unloadSpeed;level=", ++u.unloadSpeedLevel);
                break;
            case UpgradeType.machineItens:
                SendUpgrade("type=machineItens;level=", ++u.machineItensLevel);
                break;
            case UpgradeType.holdItens:
                SendUpgrade("type=holdItens;level=", ++u.holdItensLevel);
                break;
            case UpgradeType.helper:
                SendUpgrade("type=helpers;level=", ++u.helpersLevel);
                game.SpawnHelper();
                break;
            case UpgradeType.characterSpeed:
                SendUpgrade("type=characterSpeed;level=", ++u.characterSpeedLevel);
                game.player.UpdateCharacterSpeed();
                break;
        }

        SetFill(0f);
        currentTimeToBuy = 0f;
        game.saveSystem.Save();
        LoadTexts(type);
        // The offer goes once there is nothing left to give for it.
        if (levelMax) ShowAdButton(false);
    }

    /// <summary>The ad button was tapped: the stick lets go and a rewarded video is asked for.</summary>
    public void RewardedAd()
    {
        ShowAdButton(false);
        var joystick = Game_.instance.virtualJoystick;
        if (joystick != null) joystick.dragging = false;
        Ads.ShowRewardedVideo();
    }

    /// <summary>A rewarded video earned its reward: a free level for the point the character stands on.</summary>
    public void RewardedVideoOnAdRewardedEvent(string placement, string adInfo)
    {
        if (!active || levelMax) return;
        BuyUpgrade();
        Scene.Services.Analytics.CustomEvent(RewardedEvent);
    }

    /// <summary>Display name, current level and price of the next level of an upgrade; false for a value outside the six.</summary>
    static bool TryRead(UpgradeType t, out string name, out int level, out int levelPrice)
    {
        var u = Record;
        switch (t)
        {
            case UpgradeType.machineSpeed: (name, level, levelPrice) = ("Machine Speed", u.machineSpeedLevel, u.machineSpeedPrice); return true;
            case UpgradeType.unloadSpeed: (name, level, levelPrice) = ("Unload Speed", u.unloadSpeedLevel, u.unloadSpeedPrice); return true;
            case UpgradeType.machineItens: (name, level, levelPrice) = ("Machine Capacity", u.machineItensLevel, u.machineItensPrice); return true;
            case UpgradeType.holdItens: (name, level, levelPrice) = ("Carry Capacity", u.holdItensLevel, u.holdItensPrice); return true;
            case UpgradeType.helper: (name, level, levelPrice) = ("Helper", u.helpersLevel, u.helpersPrice); return true;
            case UpgradeType.characterSpeed: (name, level, levelPrice) = ("Character Speed", u.characterSpeedLevel, u.characterSpeedPrice); return true;
            default: (name, level, levelPrice) = ("", 0, 0); return false;
        }
    }

    void SendUpgrade(string prefix, int level) =>
        Scene.Services.Analytics.CustomEvent(BuildingsManager_.UpgradeEvent, prefix + level.ToString(CultureInfo.InvariantCulture) + ";");

    void ShowAdButton(bool shown) => adImages?.SceneObject.SetActive(shown);

    void SetFill(float amount)
    {
        if (fillImage != null) fillImage.FillAmount = amount;
    }

    static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
