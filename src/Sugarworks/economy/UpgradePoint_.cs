using System.Globalization;
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Presentation;

namespace Sugarworks.Economy;

/// <summary>
/// A fixed spot that sells one upgrade a level at a time: stand on it until the fill is full and
/// the price is paid in one sum, or watch a rewarded video from its ad button for a free level.
/// At the top level it shows "MAX" and sells nothing more.
/// </summary>
public sealed class UpgradePoint_ : PurchasePoint_
{
    public const string MaxText = "MAX";
    public const string LevelPrefix = "LVL ";
    public const string RewardedEvent = "rewardedAdViewed";
    /// <summary>The ad button breathes between its own size and this factor.</summary>
    public const float AdPulseScale = 1.2f;
    public const float AdPulseSeconds = 1f;

    /// <summary>The level text grows by this factor and back when a level is bought.</summary>
    public const float LevelPulseScale = 1.45f;
    public const float LevelPulseSeconds = 0.18f;

    /// <summary>The coin beside the price; no logic reads it.</summary>
    public Image? moneyImage;
    /// <summary>The rewarded-video offer, on a button bound to <see cref="RewardedAd"/>.</summary>
    public Image? adImages;
    public UpgradeType type;
    public Label? levelText;
    public Label? upgradeNameText;
    /// <summary>Set once the upgrade has reached its top level; never cleared.</summary>
    public bool levelMax;
    /// <summary>The character stands on the point.</summary>
    public bool active;
    /// <summary>Played at the point when a level is bought, by coins or by a reward.</summary>
    public AudioClip? levelUpSfx;
    /// <summary>The level again on the raised tag, where the character standing on the panel cannot hide it.</summary>
    public Label? raisedLevelText;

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
        Arrive(purchase: !levelMax);
        if (Ads.IsRewardedVideoAvailable && !levelMax) ShowAdButton(true);
    }

    /// <summary>The character stepped off: the offer hides and a purchase in progress is dropped.</summary>
    public void BuildingPointExit()
    {
        active = false;
        ShowAdButton(false);
        Leave();
    }

    // One visit buys at most one level: the handle stays until the character steps off.
    // At the top level (a reward during the fill may reach it) nothing more is sold, nothing is
    // paid, and the tag shows "MAX" with nothing missing any more.
    protected override bool SellsMore => !levelMax;

    protected override IEnumerator<Wait> Bought(Game_ game)
    {
        BuyUpgrade();
        yield break;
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
        Celebrate();
    }

    /// <summary>A level bought shows: the level-up sound at the point and the new level text growing and settling.</summary>
    void Celebrate()
    {
        if (levelUpSfx != null) PlayAudioAtPoint_.Play(levelUpSfx, Transform.Position, 1f, 1f, 1f);
        ReconsiderPrice();
        Pulse(levelText);
        Pulse(raisedLevelText);
    }

    void Pulse(Label? label)
    {
        if (label == null) return;
        var t = label.Transform;
        Scene.Tweens.CancelAll(label.SceneObject);
        t.LocalScale = Vector3.One;
        Scene.Tweens.Scale(t, new Vector3(LevelPulseScale), LevelPulseSeconds).SetEase(Ease.OutCubic).PingPongOnce();
    }

    protected override void RefreshTag()
    {
        base.RefreshTag();
        if (raisedLevelText != null && levelText != null) raisedLevelText.Text = levelText.Text;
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

    static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
