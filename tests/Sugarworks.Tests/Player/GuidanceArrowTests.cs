using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

[Collection(GameHubCollection.Name)]
public class GuidanceArrowTests
{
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
        MoveCharacterAndView(w, PlayerWorld.OpenSpot + new Vector3(12f, 0f, 0f));
        w.Player.maxArrowDistance = Vector3.Distance(w.Player.Transform.Position, marker.Position) - 0.5f;
        w.Frames();
        Assert.False(w.Player.arrowObject!.ActiveSelf);
        w.Player.maxArrowDistance = 100f;
        w.Frames();
        Assert.True(w.Player.arrowObject.ActiveSelf);
    }

    [Fact]
    public void ArrowPointsAtTheFirstStepNotDone_OrStepZeroWhenAllAreDone_AndHidesWhenComplete()
    {
        var w = new PlayerWorld();
        var tutorial = w.Player.tutorial!;
        tutorial.stepsComplete[0] = true;
        tutorial.stepsComplete[1] = true;
        w.Frames();
        var target = tutorial.steps.GetChild(2).Position;
        var towards = Vector3.Normalize(target - w.Player.Transform.Position);
        Assert.True(Vector3.Dot(w.Player.arrowTransform!.Forward, towards) > 0.999f);

        for (int i = 0; i < tutorial.stepsComplete.Length; i++) tutorial.stepsComplete[i] = true;
        w.Frames();
        towards = Vector3.Normalize(tutorial.steps.GetChild(0).Position - w.Player.Transform.Position);
        Assert.True(Vector3.Dot(w.Player.arrowTransform.Forward, towards) > 0.999f);

        tutorial.tutorialComplete = true;
        w.Frames();
        Assert.False(w.Player.arrowObject!.ActiveSelf);
    }
}
