/*
 * Checks when the guidance arrow shows and where it points. The children of the tutorial's steps
 * transform are the markers it aims at. It hides while the marker is in view, when the marker is
 * beyond maxArrowDistance, and when no step is left or the tutorial is complete. Tests place the
 * character, run frames, then read the arrow's active flag and forward direction.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class GuidanceArrowTests
{
    /// <summary>
    /// Moving the character alone would leave the camera to catch up, and whether a marker is in
    /// view depends on the camera too.
    /// </summary>
    static void MoveCharacterAndView(PlayerWorld w, Vector3 to)
    {
        w.Player.Transform.Position = to;
        w.Game.cameraFollow.Transform.Position = to;
        w.Frames(2);
    }

    [Fact]
    public void AFirstMarkerOutOfViewShowsTheArrowTowardsIt_HiddenOnceThatMarkerIsInView()
    {
        var w = new PlayerWorld();
        var marker = w.Player.tutorial!.steps.GetChild(0);
        // The view round the start takes in the first machine's lot; from the east end of the yard it is out of view.
        MoveCharacterAndView(w, PlayerWorld.OpenSpot + new Vector3(12f, 0f, 0f));
        Assert.True(w.Player.arrowObject!.ActiveSelf);
        var towards = Vector3.Normalize(marker.Position - w.Player.Transform.Position);
        // Both vectors have length 1, so a dot product above 0.999 means the arrow is within about
        // 2.6 degrees of the marker.
        Assert.True(Vector3.Dot(w.Player.arrowTransform!.Forward, towards) > 0.999f);

        var near = marker.Position with { Y = 0f, Z = marker.Position.Z - 3f };
        MoveCharacterAndView(w, near);
        Assert.False(w.Player.arrowObject.ActiveSelf);

        MoveCharacterAndView(w, PlayerWorld.OpenSpot + new Vector3(12f, 0f, 0f));
        Assert.True(w.Player.arrowObject.ActiveSelf);
    }

    [Fact]
    public void TargetBeyondTheMaximumDistanceHidesTheArrow()
    {
        var w = new PlayerWorld();
        var marker = w.Player.tutorial!.steps.GetChild(0);
        // Far enough east that the view, leaning towards the goal, still does not take the marker in.
        MoveCharacterAndView(w, PlayerWorld.OpenSpot + new Vector3(22f, 0f, 0f));
        // The limit is set half a unit short of the real distance: a marker 25 away gets a limit
        // of 24.5. The character then stays put, so only the limit changes what the arrow does.
        w.Player.maxArrowDistance = Vector3.Distance(w.Player.Transform.Position, marker.Position) - 0.5f;
        w.Frames();
        Assert.False(w.Player.arrowObject!.ActiveSelf);
        w.Player.maxArrowDistance = 100f;
        w.Frames();
        Assert.True(w.Player.arrowObject.ActiveSelf);
    }

    /// <summary>
    /// Each character stands for one step, with 1 for done. In these rows the marker shown follows
    /// the last step done, even over a gap: "101000" leaves step 1 open but shows marker 3.
    /// </summary>
    [Theory]
    [InlineData("110000", 2)]
    [InlineData("100000", 1)]
    [InlineData("110010", 5)]   // a lollipop of another flavour taken before any strawberry: marker 5 shows, not marker 2
    [InlineData("101000", 3)]
    [InlineData("111111", -1)]  // every step done but the tutorial not marked complete: nothing shown, no arrow
    public void TheArrowPointsAtTheMarkerThatIsShown(string done, int expected)
    {
        var store = new MemorySettingsStore();
        for (int i = 0; i < done.Length; i++)
            if (done[i] == '1') store.SetInt("step" + i, 1);
        var w = new PlayerWorld(store);
        var tutorial = w.Player.tutorial!;
        w.PlaceCharacter(PlayerWorld.OpenSpot);

        var shown = Enumerable.Range(0, tutorial.steps.ChildCount).Where(i => tutorial.steps.GetChild(i).SceneObject.ActiveSelf).ToArray();
        if (expected < 0)
        {
            Assert.Null(tutorial.CurrentStep);
            Assert.False(w.Player.arrowObject!.ActiveSelf);
            return;
        }
        // Comparing the full list of active markers also fails if a second one is showing.
        Assert.Equal(new[] { expected }, shown);
        Assert.Equal(expected, (int?)tutorial.CurrentStep);
        var target = tutorial.steps.GetChild(expected).Position;
        var towards = Vector3.Normalize(target - w.Player.Transform.Position);
        Assert.True(Vector3.Dot(w.Player.arrowTransform!.Forward, towards) > 0.999f, $"the arrow points away from marker {expected}");
    }

    [Fact]
    public void TheArrowHidesWhenTheTutorialIsComplete()
    {
        var w = new PlayerWorld();
        var tutorial = w.Player.tutorial!;
        MoveCharacterAndView(w, PlayerWorld.OpenSpot + new Vector3(12f, 0f, 0f));
        // The arrow must be showing first, or its absence below would not be due to the completed
        // flag.
        Assert.True(w.Player.arrowObject!.ActiveSelf);
        tutorial.tutorialComplete = true;
        w.Frames();
        Assert.False(w.Player.arrowObject.ActiveSelf);
    }
}
