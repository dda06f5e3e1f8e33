namespace Sugarworks.Desktop.Ads;

/// <summary>What the desktop ad service is showing over the game.</summary>
public enum AdBreak
{
    None,
    /// <summary>A title card; closable after a few seconds.</summary>
    Interstitial,
    /// <summary>A bonus break with a progress bar; the reward comes when it runs to the end.</summary>
    RewardedVideo,
}
