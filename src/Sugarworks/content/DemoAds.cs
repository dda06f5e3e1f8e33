using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>Starts the ad service the way the game does: three initialisations, then a banner and an interstitial.</summary>
public sealed class DemoAds : Behaviour
{
    public string AppKey { get; set; } = "";

    protected override void OnStart()
    {
        var ads = Scene.Services.Ads;
        ads.Initialize(AppKey, new[] { "rewardedvideo" });
        ads.Initialize(AppKey, new[] { "interstitial" });
        ads.InitializationCompleted += OnInitialized;
        ads.Initialize(AppKey, new[] { "banner" });
    }

    protected override void OnDestroy() => Scene.Services.Ads.InitializationCompleted -= OnInitialized;

    void OnInitialized()
    {
        Scene.Services.Ads.LoadInterstitial();
        Scene.Services.Ads.LoadBanner();
    }
}
