/*
 * Drives a swipe detector with scripted pointer frames and compares the events it raises, by name
 * and in order. Each case builds a Fixture, which subscribes to all eight direction events, and
 * then calls Frame once per simulated frame. The detector measures from a starting point that
 * moves on after a swipe and on a new press, so the result depends on how a drag is split into
 * frames.
 */
using System.Numerics;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

public class SwipeTests
{
    sealed class Fixture
    {
        public readonly Scene Scene = TestScenes.New();
        public readonly Swipe_ Swipe;
        public readonly List<string> Raised = new();

        public Fixture(int screenWidth = 1080)
        {
            // Set before the detector exists, because its threshold is derived from the width.
            Scene.Input.ScreenWidth = screenWidth;
            Swipe = Scene.CreateObject("swipe").AddBehaviour<Swipe_>();
            Swipe.SwipeUpRight += () => Raised.Add("UpRight");
            Swipe.SwipeUpLeft += () => Raised.Add("UpLeft");
            Swipe.SwipeDownRight += () => Raised.Add("DownRight");
            Swipe.SwipeDownLeft += () => Raised.Add("DownLeft");
            Swipe.SwipeUp += () => Raised.Add("Up");
            Swipe.SwipeDown += () => Raised.Add("Down");
            Swipe.SwipeLeft += () => Raised.Add("Left");
            Swipe.SwipeRight += () => Raised.Add("Right");
            // An idle frame with the pointer up lets the detector start, so its threshold can be
            // read at once and the next held frame counts as a new press.
            Frame(false, Vector2.Zero);
        }

        public void Frame(bool held, Vector2 position)
        {
            Scene.Input.SetPointer(held, position);
            Scene.Tick(1 / 60f);
        }
    }

    [Theory]
    [InlineData(1080, 72f)]
    [InlineData(1000, 66f)]
    [InlineData(1280, 85f)]
    public void ThresholdIsAFifteenthOfTheScreenWidthInWholePixels(int width, float expected)
    {
        // The fraction is dropped, not rounded: 1000 / 15 is 66.67 and gives 66.
        Assert.Equal(expected, new Fixture(width).Swipe.maxDistance);
    }

    [Theory]
    [InlineData(15, 0)]
    [InlineData(15.2f, 1)]
    public void OnlyADragBeyondTheThresholdRaises(float scale, int expected)
    {
        // 1125 px wide: a 75 px threshold, which a 3-4-5 drag of 45 by 60 px meets exactly.
        var f = new Fixture(1125);
        var start = new Vector2(500, 300);
        f.Frame(true, start);
        // Scale 15 moves exactly 75 px, which is not beyond the threshold; scale 15.2 moves 76 px
        // and raises one swipe.
        f.Frame(true, start + new Vector2(3, 4) * scale);
        Assert.Equal(expected, f.Raised.Count);
    }

    [Fact]
    public void SlowLongDragRaisesThreeSwipes_TheSameDragInOneFrameRaisesOne()
    {
        var slow = new Fixture();
        var start = new Vector2(200, 200);
        var dir = Vector2.Normalize(new Vector2(1, 1));
        float total = 3.5f * 72f;
        // Moving 2 px a frame, each swipe fires 72 to 74 px after the previous one. The third
        // comes by 222 px, and a fourth would need at least 288 of the 252 px travelled.
        for (float d = 0; d <= total; d += 2f) slow.Frame(true, start + dir * d);
        Assert.Equal(new[] { "UpRight", "UpRight", "UpRight" }, slow.Raised);

        var fast = new Fixture();
        fast.Frame(true, start);
        // The whole 252 px arrive in one frame; the distance is tested once per frame and the
        // start then jumps to the pointer, so the surplus is not turned into more swipes.
        fast.Frame(true, start + dir * total);
        Assert.Equal(new[] { "UpRight" }, fast.Raised);
    }

    [Theory]
    [InlineData(-1f, 1f, "UpLeft")]
    [InlineData(-1f, -1f, "DownLeft")]
    [InlineData(1f, -1f, "DownRight")]
    [InlineData(1f, 0f, null)]
    [InlineData(0f, 1f, null)]
    [InlineData(-1f, 0f, null)]
    [InlineData(0f, -1f, null)]
    public void QuadrantsAreStrict_AxisSwipesRaiseNothing(float x, float y, string? expected)
    {
        var f = new Fixture();
        var start = new Vector2(540, 400);
        f.Frame(true, start);
        // At least 100 px, well past the 72 px threshold, so only the direction decides whether an
        // event is raised.
        f.Frame(true, start + new Vector2(x, y) * 100f);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, f.Raised);
        // The swipe restarted from the pointer even when no event was raised.
        Assert.Equal(start + new Vector2(x, y) * 100f, f.Swipe.initialTouch);
    }

    [Fact]
    public void ANewPressStartsAFreshSwipe()
    {
        var f = new Fixture();
        f.Frame(true, new Vector2(100, 100));
        // This move is about 70.7 px, just short of 72, so the first press raises nothing either.
        f.Frame(true, new Vector2(150, 150));
        f.Frame(false, new Vector2(150, 150));
        // 50 px from the new press point: not a swipe, although it is far from the old one.
        f.Frame(true, new Vector2(600, 600));
        f.Frame(true, new Vector2(630, 640));
        Assert.Empty(f.Raised);
        Assert.Equal(new Vector2(600, 600), f.Swipe.initialTouch);
    }
}
