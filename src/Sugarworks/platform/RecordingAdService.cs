namespace Sugarworks.Platform;

/// <summary>
/// An ad service that records every call and whose readiness a test sets by hand; with nothing
/// set it is never ready, which is also the headless game's ad service.
/// </summary>
public sealed class RecordingAdService : IAdService
{
    public event Action? InitializationCompleted;
    public event Action<string>? InterstitialClosed;
    public event Action<string, string>? RewardedVideoRewarded;

    public List<string> Calls { get; } = new();
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }

    public void Initialize(string appKey, IReadOnlyList<string> adUnits) => Calls.Add("initialize:" + string.Join(",", adUnits));
    public void LoadBanner() { Calls.Add("loadBanner"); IsBannerShown = true; }
    public void HideBanner() { Calls.Add("hideBanner"); IsBannerShown = false; }
    public bool IsBannerShown { get; private set; }
    public void LoadInterstitial() => Calls.Add("loadInterstitial");
    public bool IsInterstitialReady => InterstitialReady;
    public void ShowInterstitial() { Calls.Add("showInterstitial"); InterstitialReady = false; }
    public bool IsRewardedVideoAvailable => RewardedReady;
    public void ShowRewardedVideo() { Calls.Add("showRewardedVideo"); RewardedReady = false; }
    public void OnApplicationPause(bool paused) => Calls.Add($"pause:{paused}");

    public void RaiseInitializationCompleted() => InitializationCompleted?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke("interstitial");
    public void RaiseRewarded() => RewardedVideoRewarded?.Invoke("placement", "rewardedvideo");
}
