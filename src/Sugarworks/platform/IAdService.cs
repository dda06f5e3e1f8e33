namespace Sugarworks.Platform;

/// <summary>Banner, interstitial and rewarded-video ads, as the game asks for them.</summary>
public interface IAdService
{
    /// <summary>Raised once an initialisation has completed.</summary>
    event Action? InitializationCompleted;
    /// <summary>Raised when an interstitial is closed; the argument describes the ad.</summary>
    event Action<string>? InterstitialClosed;
    /// <summary>Raised when a rewarded video earned its reward: placement and ad description.</summary>
    event Action<string, string>? RewardedVideoRewarded;

    void Initialize(string appKey, IReadOnlyList<string> adUnits);
    void LoadBanner();
    void HideBanner();
    bool IsBannerShown { get; }
    void LoadInterstitial();
    bool IsInterstitialReady { get; }
    void ShowInterstitial();
    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();
    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);
}
