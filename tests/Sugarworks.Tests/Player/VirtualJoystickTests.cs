/*
 * Drives the on-screen stick through PlayerWorld, which supplies the finger, the keys and the
 * frames, and reads back the stick's state and its three images. A test presses, drags and
 * releases in that order, since a drag is measured from the point where the press began. The stick
 * gives input in the game state and idles in the end state, while the game's interstitial cooldown
 * runs down in both for as long as the press is held. Input set directly on the scene feeds the
 * same fields as a drag.
 */
using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class VirtualJoystickTests
{
    /// <summary>
    /// The middle of the 1000 by 600 screen that is passed to ScreenCenter below.
    /// </summary>
    static readonly Vector2 Centre = new(500, 300);

    [Fact]
    public void PressFrameGivesNoInput_ALongDragStaysAtLengthOne_ReleaseKeepsLook()
    {
        var w = new PlayerWorld();
        var stick = w.Joystick;
        w.Press(Centre);
        Assert.True(stick.dragging);
        Assert.Equal(Centre, stick.initialPos);
        Assert.Equal(Vector2.Zero, stick.input);
        Assert.Equal(Vector3.Zero, stick.input3);

        // 10 % of a 1000-px screen: the stick's radius is the scene's percentage of the width.
        float radius = stick.screenPercentage * 10f;
        Assert.Equal(radius, stick.maxDistance, 3);

        // Half a radius gives half input. The screen's y becomes z in input3, whose own y stays 0.
        w.DragTo(Centre + new Vector2(0, radius * 0.5f));
        Assert.Equal(new Vector2(0, 0.5f), stick.input);
        Assert.Equal(new Vector3(0, 0, 0.5f), stick.input3);

        w.DragTo(Centre + new Vector2(radius * 3f, 0));
        Assert.Equal(1f, stick.input.Length(), 4);
        Assert.Equal(new Vector3(1, 0, 0), stick.input3);
        // distance keeps the raw length of three radii, while direcion is cut to one radius and
        // input to length 1.
        Assert.Equal(radius * 3f, stick.distance, 3);
        Assert.Equal(radius, stick.direcion.Length(), 3);

        w.Release();
        Assert.False(stick.dragging);
        Assert.Equal(Vector3.Zero, stick.input3);
        Assert.Equal(Vector2.Zero, stick.input);
        // look keeps the last direction although input3 is back at zero, so a facing can still be
        // read after the stick is let go.
        Assert.Equal(new Vector3(1, 0, 0), stick.look);
    }

    [Fact]
    public void ImagesShowWhereThePressBegan_KnobTrailsByOneFrame_AllHideOnRelease()
    {
        var w = new PlayerWorld();
        var stick = w.Joystick;
        Image back = stick.backImage!, knob = stick.positionImage!, highlight = stick.highlightImage!;
        Assert.False(back.SceneObject.ActiveSelf);

        w.Press(Centre);
        w.DragTo(Centre + new Vector2(40, 0));
        Assert.True(back.SceneObject.ActiveSelf && knob.SceneObject.ActiveSelf && highlight.SceneObject.ActiveSelf);
        Assert.Equal(Centre, back.ScreenCenter(1000, 600));
        // This frame drew the knob where last frame's drag left it: still at the centre.
        Assert.Equal(Centre, knob.ScreenCenter(1000, 600));

        // The second drag frame shows the offset of the first: the knob is expected at (540, 300),
        // not yet at (540, 330).
        w.DragTo(Centre + new Vector2(40, 30));
        Assert.Equal(Centre + new Vector2(40, 0), knob.ScreenCenter(1000, 600));
        // The highlight's up side points along last frame's drag (to the right).
        var up = Vector3.Transform(Vector3.UnitY, highlight.Transform.LocalRotation);
        // Turning the unit up vector by the image's rotation gives the way it points; an x of 1 is
        // a quarter turn to the right.
        Assert.Equal(1f, up.X, 4);

        w.Release();
        Assert.False(back.SceneObject.ActiveSelf || knob.SceneObject.ActiveSelf || highlight.SceneObject.ActiveSelf);
    }

    [Fact]
    public void InterstitialCooldownRunsDownOnlyWhileHeld_AndStopsBelowZero()
    {
        var w = new PlayerWorld();
        var game = w.Game;
        game.currentInsertitialCooldown = 0.5f;
        w.Frames(30);
        Assert.Equal(0.5f, game.currentInsertitialCooldown, 5);

        w.Press(Centre);
        w.DragTo(Centre, 9);
        // One press frame and nine drag frames make ten steps, even with the finger resting at the
        // centre.
        Assert.Equal(0.5f - 10 * PlayerWorld.Step, game.currentInsertitialCooldown, 4);

        // Also held outside the game state, where the stick itself stays idle.
        game.fsm.ChangeState(States.End);
        w.DragTo(Centre + new Vector2(50, 0), 40);
        // The last subtraction may overshoot zero by up to one step; after that the value must
        // stay exactly where it stopped.
        Assert.InRange(game.currentInsertitialCooldown, -PlayerWorld.Step, 0f);
        float stopped = game.currentInsertitialCooldown;
        w.DragTo(Centre, 10);
        Assert.Equal(stopped, game.currentInsertitialCooldown);
    }

    [Fact]
    public void OutsideTheGameStateTheStickIsIdleButResumesWithinTheSamePress()
    {
        var w = new PlayerWorld();
        var stick = w.Joystick;
        w.Press(Centre);
        // The press is still held when the state changes, so dragging stays true while input and
        // images go off.
        w.Game.fsm.ChangeState(States.End);
        w.DragTo(Centre + new Vector2(0, 60));
        Assert.True(stick.dragging);
        Assert.Equal(Vector3.Zero, stick.input3);
        Assert.False(stick.backImage!.SceneObject.ActiveSelf);

        w.Game.fsm.ChangeState(States.Game);
        // No new press comes before this drag: the return to the game state is enough to bring
        // input and images back.
        w.DragTo(Centre + new Vector2(0, 60));
        Assert.True(stick.input3.Z > 0f);
        Assert.True(stick.backImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APressOnAControlDoesNotStartTheStick()
    {
        var w = new PlayerWorld();
        // Set before the press, because that is the frame in which the stick must refuse to start;
        // the later drag must not start it either.
        w.Scene.Input.PointerOverControl = true;
        w.Press(Centre);
        w.DragTo(Centre + new Vector2(80, 0));
        Assert.False(w.Joystick.dragging);
        Assert.Equal(Vector3.Zero, w.Joystick.input3);
        Assert.False(w.Joystick.backImage!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0.3f, 0f, 0.3f, 0f)]
    public void KeysAndGamepadFeedTheSameDirection(float x, float y, float expectedX, float expectedZ)
    {
        // Input longer than 1 is cut to length 1 and shorter input is kept: (1, 1) has length
        // 1.4142 and gives 0.7071 on both axes, while (0.3, 0) stays 0.3.
        var w = new PlayerWorld();
        w.Scene.Input.Stick = new Vector2(x, y);
        w.Frames();
        Assert.Equal(expectedX, w.Joystick.input3.X, 4);
        Assert.Equal(expectedZ, w.Joystick.input3.Z, 4);
        Assert.Equal(w.Joystick.input3, w.Joystick.look);
        Assert.False(w.Joystick.backImage!.SceneObject.ActiveSelf);

        w.Scene.Input.Stick = Vector2.Zero;
        w.Frames();
        Assert.Equal(Vector3.Zero, w.Joystick.input3);
    }
}
