using Sugarworks.Platform;

namespace Sugarworks.Desktop.Ads;

/// <summary>
/// The desktop's own ads, with no network: a banner strip along the bottom of the window, an
/// interstitial as a short title-card break, a rewarded video as a five-second break with a
/// progress bar. Time is real time, given by the host each frame through <see cref="Update"/>,
/// which is also where every event is raised (on the frame loop, never inside a call).
/// With ads switched off nothing is ever ready and no banner shows.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    /// <summary>Real seconds from a load request to an ad being ready.</summary>
    public const float LoadSeconds = 1f;
    /// <summary>Seconds the interstitial card shows before it can be closed.</summary>
    public const float InterstitialLockSeconds = 3f;
    /// <summary>Length of the rewarded break; closing it sooner earns nothing.</summary>
    public const float RewardedSeconds = Content.AdTuning.RewardedBreakSeconds;
    public const string InterstitialInfo = "desktop-interstitial";
    public const string RewardedPlacement = "DefaultRewardedVideo";
    public const string RewardedInfo = "desktop-rewarded";

    readonly bool enabled;
    bool initPending;
    float interstitialLoad = -1;   // seconds left until ready; negative when no load runs
    float rewardedLoad = -1;
    bool interstitialReady, rewardedReady, rewardedUnit;
    bool bannerShown;

    public DesktopAdService(bool enabled) => this.enabled = enabled;

    public event Action? InitializationCompleted;
    public event Action<string>? InterstitialClosed;
    public event Action<string, string>? RewardedVideoRewarded;

    public bool Enabled => enabled;
    public AdBreak Showing { get; private set; }
    /// <summary>Real seconds the current break has been showing.</summary>
    public float BreakSeconds { get; private set; }
    /// <summary>The break may be closed now (an interstitial after its lock; a rewarded break at any time).</summary>
    public bool CanClose => Showing == AdBreak.RewardedVideo || Showing == AdBreak.Interstitial && BreakSeconds >= InterstitialLockSeconds;
    /// <summary>Fraction of the rewarded break watched, 0..1.</summary>
    public float RewardedProgress => Showing == AdBreak.RewardedVideo ? Math.Clamp(BreakSeconds / RewardedSeconds, 0, 1) : 0;
    public bool IsApplicationPaused { get; private set; }
    public int InitializeCalls { get; private set; }
    public int BreaksShown { get; private set; }
    /// <summary>Raised when a break starts, for the host's jingle.</summary>
    public event Action<AdBreak>? BreakStarted;

    public void Initialize(string appKey, IReadOnlyList<string> adUnits)
    {
        // The key stays in the game: nothing here prints, logs or keeps it.
        InitializeCalls++;
        initPending = true;
        foreach (var unit in adUnits)
            if (string.Equals(unit, "rewardedvideo", StringComparison.OrdinalIgnoreCase)) rewardedUnit = true;
    }

    public void LoadBanner()
    {
        if (enabled) bannerShown = true;
    }

    public void HideBanner() => bannerShown = false;
    public bool IsBannerShown => bannerShown;

    public void LoadInterstitial()
    {
        if (!enabled || interstitialReady || interstitialLoad >= 0) return;
        interstitialLoad = LoadSeconds;
    }

    public bool IsInterstitialReady => interstitialReady && Showing == AdBreak.None;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady) return;
        interstitialReady = false;
        Begin(AdBreak.Interstitial);
    }

    public bool IsRewardedVideoAvailable => rewardedReady && Showing == AdBreak.None;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable) return;
        rewardedReady = false;
        Begin(AdBreak.RewardedVideo);
    }

    public void OnApplicationPause(bool paused) => IsApplicationPaused = paused;

    void Begin(AdBreak kind)
    {
        Showing = kind;
        BreakSeconds = 0;
        BreaksShown++;
        BreakStarted?.Invoke(kind);
    }

    /// <summary>Advances by real seconds: completes initialisations, finishes loads and runs the break.</summary>
    public void Update(float realSeconds)
    {
        if (initPending)
        {
            // Initialisations asked for in one frame complete together, with one event.
            initPending = false;
            if (enabled && rewardedUnit && !rewardedReady && rewardedLoad < 0) rewardedLoad = LoadSeconds;
            InitializationCompleted?.Invoke();
        }
        if (interstitialLoad >= 0 && (interstitialLoad -= realSeconds) < 0) interstitialReady = true;
        if (rewardedLoad >= 0 && (rewardedLoad -= realSeconds) < 0) rewardedReady = true;
        if (Showing == AdBreak.None) return;
        BreakSeconds += realSeconds;
        if (Showing == AdBreak.RewardedVideo && BreakSeconds >= RewardedSeconds)
        {
            End();
            RewardedVideoRewarded?.Invoke(RewardedPlacement, RewardedInfo);
        }
    }

    /// <summary>The player closes the break: an interstitial once its lock is over; a rewarded break at any time, without reward.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        var was = Showing;
        End();
        if (was == AdBreak.Interstitial) InterstitialClosed?.Invoke(InterstitialInfo);
        return true;
    }

    void End()
    {
        var was = Showing;
        Showing = AdBreak.None;
        BreakSeconds = 0;
        // The next rewarded video loads as soon as one ends; interstitials wait for the game's request.
        if (was == AdBreak.RewardedVideo && enabled && rewardedLoad < 0) rewardedLoad = LoadSeconds;
    }
}
