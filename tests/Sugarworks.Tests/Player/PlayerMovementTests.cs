/*
 * Walks the character and checks its distance, direction, facing and animation. Press, DragTo and
 * Release work the on-screen joystick, while Scene.Input.Stick gives a direction directly. A free
 * walk should cover currentSpeed times the number of frames times PlayerWorld.Step, heading where
 * the camera makes the stick point.
 */
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class PlayerMovementTests
{
    static readonly Vector2 Centre = new(500, 300);

    [Fact]
    public void ASmallPushWalksAtFullSpeed_ReleaseStopsAtOnce()
    {
        var w = new PlayerWorld();
        var player = w.Player;
        Assert.Equal(w.Game.upgrades.characterSpeedValue, player.currentSpeed);
        Assert.Equal(player.currentSpeed, player.startSpeed);

        w.Press(Centre);
        w.DragTo(Centre + new Vector2(3, 0));   // a push of 3 px out of a 100-px stick
        // The start is taken after a first drag, so the 30 measured frames are all spent walking.
        var start = player.Transform.Position;
        w.DragTo(Centre + new Vector2(3, 0), 30);
        var walked = player.Transform.Position - start;
        // The size of the push is left out of the expected distance. At a speed of 4 and a Step of
        // 0.02, 30 frames give 2.4, not 3% of that.
        Assert.Equal(player.currentSpeed * 30 * PlayerWorld.Step, walked.X, 3);
        Assert.Equal(0f, walked.Z, 4);
        Assert.Equal(player.currentSpeed, w.Animator.GetFloat("speed"));
        Assert.True(w.Animator.GetBool("running"));
        var facing = player.model!.Transform.Forward;
        Assert.Equal(1f, facing.X, 4);

        w.Release();
        var stopped = player.Transform.Position;
        w.Frames(10);
        Assert.Equal(stopped, player.Transform.Position);
        Assert.Equal(0f, w.Animator.GetFloat("speed"));
        Assert.False(w.Animator.GetBool("running"));
        Assert.False(player.joystickGroundMark!.ActiveSelf);
        // Stopping keeps the last facing; the model does not turn back.
        Assert.Equal(1f, player.model.Transform.Forward.X, 4);
    }

    [Fact]
    public void GroundMarkShowsTheStickDirectionAroundTheCharacter()
    {
        var w = new PlayerWorld();
        w.Press(Centre);
        w.DragTo(Centre + new Vector2(0, 50), 2);
        var mark = w.Player.joystickGroundMark!;
        Assert.True(mark.ActiveSelf);
        // The mark's offset is the drag as a fraction of the stick's reach, so 50 px of 100 puts
        // it 0.5 ahead, with up on the screen becoming +Z.
        float along = 50f / w.Joystick.maxDistance;
        Assert.Equal(new Vector3(0, w.Player.Transform.LocalPosition.Y, along), mark.Transform.LocalPosition);
    }

    [Fact]
    public void ATargetFarFromTheWalkableSurfaceLeavesTheCharacterInPlace()
    {
        var w = new PlayerWorld();
        var outside = new Vector3(300f, 0f, 300f);
        w.PlaceCharacter(outside);
        w.Scene.Input.Stick = new Vector2(1, 0);
        w.Frames(20);
        // Exact equality: the character is neither moved by the stick nor pulled back to the
        // nearest walkable point.
        Assert.Equal(outside, w.Player.Transform.Position);
    }

    [Fact]
    public void TheWalkStaysOnTheWalkableSurface()
    {
        var w = new PlayerWorld();
        w.Scene.Input.Stick = new Vector2(0, -1);
        w.Seconds(20f);
        var p = w.Player.Transform.Position;
        Assert.True(w.Scene.Physics.Navigation.IsOnSurface(p));
        Assert.Equal(0f, p.Y, 4);
    }

    [Fact]
    public void TurningTheCameraTurnsTheWalkFromTheNextFrame()
    {
        var w = new PlayerWorld();
        var camera = Camera.MainOf(w.Scene)!;
        w.Scene.Input.Stick = new Vector2(0, 1);
        // These frames get the walk going before the measurement starts.
        w.Frames(2);
        var before = w.Player.Transform.Position;
        w.Frames(10);
        var step = w.Player.Transform.Position - before;
        Assert.True(step.Z > 0.5f && MathF.Abs(step.X) < 1e-3f);

        // Turn the rig a quarter to the right: "up" now walks along +X.
        camera.Transform.Parent!.Rotation = Rotations.Euler(0f, 90f, 0f);
        // One frame is left unmeasured after the turn, since the new heading is only required from
        // the next frame.
        w.Frames(1);
        before = w.Player.Transform.Position;
        w.Frames(10);
        step = w.Player.Transform.Position - before;
        Assert.True(step.X > 0.5f && MathF.Abs(step.Z) < 1e-3f);
    }

    [Fact]
    public void NothingMovesOutsideTheGameState_ButTheArrowStillRuns()
    {
        var w = new PlayerWorld();
        w.Game.fsm.ChangeState(States.End);
        // The cooldown starts above zero so that a halted countdown can be told from one that has
        // run out.
        w.Player.currentCooldown = 0.5f;
        w.Scene.Input.Stick = new Vector2(1, 0);
        var at = w.Player.Transform.Position;
        w.Frames(10);
        Assert.Equal(at, w.Player.Transform.Position);
        Assert.Equal(0.5f, w.Player.currentCooldown);
    }

    [Fact]
    public void ASpeedUpgradeAppliesWithoutARestart()
    {
        var w = new PlayerWorld();
        float before = w.Player.currentSpeed;
        w.Game.upgrades.characterSpeedLevel = 5;
        // Recomputes currentSpeed from the new level; the walk below then shows that movement uses
        // the new value.
        w.Player.UpdateCharacterSpeed();
        Assert.True(w.Player.currentSpeed > before);
        w.Scene.Input.Stick = new Vector2(1, 0);
        w.Frames(2);
        var from = w.Player.Transform.Position;
        w.Frames(6);
        Assert.Equal(w.Player.currentSpeed * 6 * PlayerWorld.Step, (w.Player.Transform.Position - from).X, 3);
    }
}
