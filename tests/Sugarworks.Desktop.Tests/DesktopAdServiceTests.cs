/*
 * Steps a DesktopAdService through loading, showing and closing by passing it time in frames of a
 * sixtieth of a second, so each test decides how far the service has come. Handlers are attached
 * before the calls that could raise their events; the tests then advance time with Run and check
 * flags and collected events. Time limits are probed from both sides, such as 0.9 and 1.1 seconds
 * around a one-second load, so rounding in the summed frames cannot decide the outcome.
 */
namespace Sugarworks.Desktop.Tests;

public class DesktopAdServiceTests
{
    const float Frame = 1f / 60;

    static void Run(DesktopAdService ads, float seconds)
    {
        // The small margin keeps float error in the summed t from adding a frame: 2 seconds gives
        // 120 updates, not 121.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) ads.Update(Frame);
    }

    [Fact]
    public void Initialisations_asked_for_in_one_frame_complete_together_on_the_next()
    {
        var ads = new DesktopAdService(enabled: true);
        int completed = 0;
        ads.InitializationCompleted += () => completed++;
        ads.Initialize("key", new[] { "rewardedvideo" });
        ads.Initialize("key", new[] { "interstitial" });
        Assert.Equal(0, completed);
        ads.Update(Frame);
        Assert.Equal(1, completed);
        ads.Update(Frame);
        Assert.Equal(1, completed);
        // A request made after an earlier completion gets a completion of its own, which takes the
        // count to 2.
        ads.Initialize("key", new[] { "banner" });
        ads.Update(Frame);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void An_interstitial_is_ready_a_second_after_loading_locks_for_three_seconds_then_closes_once()
    {
        var ads = new DesktopAdService(enabled: true);
        var closed = new List<string>();
        ads.InterstitialClosed += closed.Add;
        ads.LoadInterstitial();
        Run(ads, 0.9f);
        Assert.False(ads.IsInterstitialReady);
        Run(ads, 0.2f);
        Assert.True(ads.IsInterstitialReady);

        ads.ShowInterstitial();
        Assert.Equal(AdBreak.Interstitial, ads.Showing);
        Assert.False(ads.IsInterstitialReady);
        // 2.9 seconds stays just short of the three-second lock, so Close must refuse and raise no
        // event.
        Run(ads, 2.9f);
        Assert.False(ads.CanClose);
        Assert.False(ads.Close());
        Assert.Empty(closed);
        Run(ads, 0.2f);
        Assert.True(ads.Close());
        Assert.Equal(new[] { DesktopAdService.InterstitialInfo }, closed);
        Assert.Equal(AdBreak.None, ads.Showing);
        Assert.False(ads.Close());
        Assert.Single(closed);
        // The next one waits for the game to ask.
        Run(ads, 2);
        Assert.False(ads.IsInterstitialReady);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_and_another_loads_after_it()
    {
        var ads = new DesktopAdService(enabled: true);
        var rewards = new List<(string placement, string info)>();
        ads.RewardedVideoRewarded += (p, i) => rewards.Add((p, i));
        ads.Initialize("", new[] { "rewardedvideo" });
        ads.Update(Frame);
        Assert.False(ads.IsRewardedVideoAvailable);
        Run(ads, 1.1f);
        Assert.True(ads.IsRewardedVideoAvailable);

        ads.ShowRewardedVideo();
        Run(ads, 2);
        Assert.True(ads.CanClose);
        // Two seconds watched gives about 0.4 of progress, which puts the full length near five
        // seconds. Closing here is allowed but earns nothing.
        Assert.InRange(ads.RewardedProgress, 0.39f, 0.41f);
        Assert.True(ads.Close());
        Assert.Empty(rewards);

        Run(ads, 1.1f);
        Assert.True(ads.IsRewardedVideoAvailable);
        ads.ShowRewardedVideo();
        // The extra frame carries the video past its end, where it pays and closes without a call
        // to Close.
        Run(ads, DesktopAdService.RewardedSeconds + Frame);
        Assert.Equal(new[] { (DesktopAdService.RewardedPlacement, DesktopAdService.RewardedInfo) }, rewards);
        Assert.Equal(AdBreak.None, ads.Showing);
    }

    [Fact]
    public void With_ads_switched_off_nothing_is_ever_ready_or_shown()
    {
        var ads = new DesktopAdService(enabled: false);
        int initialised = 0;
        ads.InitializationCompleted += () => initialised++;
        ads.Initialize("", new[] { "rewardedvideo", "interstitial", "banner" });
        ads.LoadInterstitial();
        ads.LoadBanner();
        Run(ads, 3);
        Assert.Equal(1, initialised); // the game's start-up still moves on
        Assert.False(ads.IsInterstitialReady);
        Assert.False(ads.IsRewardedVideoAvailable);
        Assert.False(ads.IsBannerShown);
        // Showing with nothing ready must leave Showing at None.
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        Assert.Equal(AdBreak.None, ads.Showing);
    }

    [Fact]
    public void The_banner_shows_when_loaded_and_goes_when_hidden()
    {
        var ads = new DesktopAdService(enabled: true);
        Assert.False(ads.IsBannerShown);
        ads.LoadBanner();
        Assert.True(ads.IsBannerShown);
        ads.HideBanner();
        Assert.False(ads.IsBannerShown);
    }
}
