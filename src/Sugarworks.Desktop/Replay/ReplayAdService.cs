using Sugarworks.Platform;

namespace Sugarworks.Desktop.Replay;

/// <summary>The ad service of a replay: as ready as the recorded one was at each frame, raising the events it raised.</summary>
public sealed class ReplayAdService : IAdService
{
    public event Action? InitializationCompleted;
    public event Action<string>? InterstitialClosed;
    public event Action<string, string>? RewardedVideoRewarded;

    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    public bool BannerShown { get; set; }

    public void Initialize(string appKey, IReadOnlyList<string> adUnits) { }
    public void LoadBanner() { }
    public void HideBanner() { }
    public bool IsBannerShown => BannerShown;
    public void LoadInterstitial() { }
    public bool IsInterstitialReady => InterstitialReady;
    // What a show changes is in the next recorded frame's readiness.
    public void ShowInterstitial() => InterstitialReady = false;
    public bool IsRewardedVideoAvailable => RewardedReady;
    public void ShowRewardedVideo() => RewardedReady = false;
    public void OnApplicationPause(bool paused) { }

    public void Raise(ReplayFile.AdEvent e)
    {
        switch (e)
        {
            case ReplayFile.AdEvent.InitializationCompleted: InitializationCompleted?.Invoke(); break;
            case ReplayFile.AdEvent.InterstitialClosed: InterstitialClosed?.Invoke(DesktopAdService.InterstitialInfo); break;
            case ReplayFile.AdEvent.RewardedVideoRewarded: RewardedVideoRewarded?.Invoke(DesktopAdService.RewardedPlacement, DesktopAdService.RewardedInfo); break;
        }
    }
}
