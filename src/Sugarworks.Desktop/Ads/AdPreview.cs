namespace Sugarworks.Desktop.Ads;

/// <summary>--show-ad: asks for the ad at start and shows it once it is ready, as the game would.</summary>
public static class AdPreview
{
    /// <summary>One frame's step towards showing <paramref name="kind"/>; true once it is shown.</summary>
    public static bool Step(string kind, DesktopAdService ads, string adKey)
    {
        switch (kind)
        {
            case "banner":
                ads.LoadBanner();
                return true;
            case "interstitial":
                if (ads.IsInterstitialReady) { ads.ShowInterstitial(); return true; }
                ads.LoadInterstitial();
                return false;
            case "rewarded":
                if (ads.IsRewardedVideoAvailable) { ads.ShowRewardedVideo(); return true; }
                if (ads.InitializeCalls == 0) ads.Initialize(adKey, ["rewardedvideo"]);
                return false;
            default:
                return true;
        }
    }
}
