using System.Globalization;
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The showcase's screen: a money counter that rolls towards its value, a bonus button that
/// asks for a rewarded video, and a bobbing tutorial arrow with its hint.
/// </summary>
public sealed class DemoHud : Behaviour
{
    const float RollPerSecond = 8f;   // share of the gap the counter closes per second
    const int BonusReward = 100;

    public Label? MoneyText { get; set; }
    public Button? BonusButton { get; set; }
    public Image? Arrow { get; set; }
    public int Money { get; private set; } = 240;

    float shown;
    int lastShown = -1;
    float clock;

    public void AddMoney(int amount)
    {
        Money = Math.Max(0, Money + amount);
        if (amount > 0) GetBehaviour<AudioSource>()?.PlayOneShot(ClipLibrary.Get(ClipLibrary.Coins), 0.6f);
    }

    protected override void OnStart()
    {
        shown = Money;
        BonusButton?.AddListener(() =>
        {
            var ads = Scene.Services.Ads;
            if (ads.IsRewardedVideoAvailable) ads.ShowRewardedVideo();
        });
        Scene.Services.Ads.RewardedVideoRewarded += OnRewarded;
    }

    protected override void OnDestroy() => Scene.Services.Ads.RewardedVideoRewarded -= OnRewarded;

    void OnRewarded(string placement, string info) => AddMoney(BonusReward);

    protected override void OnFrame()
    {
        clock += DeltaTime;
        shown += (Money - shown) * MathF.Min(1, RollPerSecond * DeltaTime);
        int rounded = (int)MathF.Round(shown);
        if (rounded != lastShown && MoneyText != null)
        {
            MoneyText.Text = rounded.ToString("N0", CultureInfo.InvariantCulture);
            lastShown = rounded;
        }
        if (BonusButton != null) BonusButton.Interactable = Scene.Services.Ads.IsRewardedVideoAvailable;
        if (Arrow != null) Arrow.Transform.LocalPosition = new Vector3(0, 10 * MathF.Sin(clock * 5), 0);
    }
}
