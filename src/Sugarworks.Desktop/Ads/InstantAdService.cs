using Sugarworks.Platform;

namespace Sugarworks.Desktop.Ads;

/// <summary>
/// The ad service of balance runs: an interstitial or a rewarded video is always ready and is
/// over the moment it shows (no reward), so a run notes every interstitial the game asks for
/// without the break's time.
/// </summary>
public sealed class InstantAdService : IAdService
{
    const string InterstitialInfo = "balance-interstitial";

    public event Action? InitializationCompleted;
    public event Action<string>? InterstitialClosed;
    public event Action<string, string>? RewardedVideoRewarded { add { } remove { } }

    public int InterstitialsShown { get; private set; }

    public void Initialize(string appKey, IReadOnlyList<string> adUnits) => InitializationCompleted?.Invoke();
    public void LoadBanner() => IsBannerShown = true;
    public void HideBanner() => IsBannerShown = false;
    public bool IsBannerShown { get; private set; }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady => true;

    public void ShowInterstitial()
    {
        InterstitialsShown++;
        InterstitialClosed?.Invoke(InterstitialInfo);
    }

    public bool IsRewardedVideoAvailable => false;
    public void ShowRewardedVideo() { }
    public void OnApplicationPause(bool paused) { }
}
