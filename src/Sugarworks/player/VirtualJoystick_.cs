using System.Numerics;
using Sugarworks.Game;
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// The on-screen stick: drawn wherever a press begins, following the drag within a radius that
/// is a share of the screen width, gone when the press ends. It yields the walking direction in
/// screen terms (<see cref="input"/>) and laid on the ground (<see cref="input3"/>). Keys and a
/// gamepad stick feed the same two values while no press is in progress. Holding the screen also
/// runs down the controller's interstitial cooldown.
/// </summary>
public sealed class VirtualJoystick_ : Behaviour
{
    const float PercentToFraction = 0.01f;
    /// <summary>Sizes of the images per pixel of stick radius: the ring a little wider than the knob's travel.</summary>
    const float RingDiameterPerRadius = 2.3f;
    const float KnobDiameterPerRadius = 0.8f;

    /// <summary>Pointer position where the current press began: the centre of the stick.</summary>
    public Vector2 initialPos;
    /// <summary>Pointer position in the latest frame in which the pointer was held.</summary>
    public Vector2 dragPos;
    /// <summary>Offset from <see cref="initialPos"/> to <see cref="dragPos"/>, at most <see cref="maxDistance"/> long.</summary>
    public Vector2 direcion;
    /// <summary><see cref="direcion"/> ÷ <see cref="maxDistance"/>: length at most 1.</summary>
    public Vector2 input;
    /// <summary>(input.x, 0, input.y): the direction on the ground plane.</summary>
    public Vector3 input3;
    /// <summary>Like <see cref="input3"/> while dragging, but kept after the release.</summary>
    public Vector3 look;
    public Image? backImage;
    public Image? positionImage;
    public Image? highlightImage;
    public bool showJoystick;
    /// <summary>Stick radius in pixels, recomputed every frame from the screen width.</summary>
    public float maxDistance;
    /// <summary>Stick radius as a percentage of the screen width; greater than 0.</summary>
    public float screenPercentage;
    /// <summary>Unclamped distance from <see cref="initialPos"/> to <see cref="dragPos"/>, in pixels.</summary>
    public float distance;
    public bool dragging;

    protected override void OnStart()
    {
        showJoystick = true;
        SetShown(backImage, false);
        SetShown(positionImage, false);
        SetShown(highlightImage, false);
    }

    protected override void OnFrame()
    {
        var pointer = Scene.Input;
        var game = Game_.instance;
        maxDistance = screenPercentage * pointer.ScreenWidth * PercentToFraction;

        // A press on a button belongs to the button, not to the stick.
        if (pointer.PointerDown && !pointer.PointerOverControl)
        {
            dragging = true;
            initialPos = pointer.PointerPosition;
        }

        if (pointer.PointerHeld)
        {
            if (game.currentInsertitialCooldown >= 0f) game.currentInsertitialCooldown -= DeltaTime;
            dragPos = pointer.PointerPosition;
        }

        if (pointer.PointerUp) dragging = false;
        else if (dragging && game.fsm.Is(States.Game))
        {
            Drag();
            return;
        }

        Idle(game);
    }

    void Drag()
    {
        // The images use last frame's offset, so the knob trails the finger by one frame.
        if (showJoystick)
        {
            float ring = maxDistance * RingDiameterPerRadius, knob = maxDistance * KnobDiameterPerRadius;
            Place(backImage, initialPos, ring);
            Place(positionImage, initialPos + direcion, knob);
            if (highlightImage != null)
            {
                Place(highlightImage, initialPos, ring);
                if (direcion != Vector2.Zero)
                {
                    // Turned about the screen normal so the image's up side points along the drag.
                    highlightImage.Transform.LocalRotation = Rotations.LookRotation(Vector3.UnitZ, new Vector3(direcion.X, direcion.Y, 0f));
                }
            }
        }

        var offset = dragPos - initialPos;
        distance = offset.Length();
        direcion = distance > maxDistance ? offset * (maxDistance / distance) : offset;
        input = maxDistance > 0f ? direcion / maxDistance : Vector2.Zero;
        input3 = new Vector3(input.X, 0f, input.Y);
        look = input3;
    }

    void Idle(Game_ game)
    {
        SetShown(backImage, false);
        SetShown(positionImage, false);
        SetShown(highlightImage, false);

        // Keys and gamepad steer like a stick pushed to its rim; no stick is drawn for them.
        var stick = Scene.Input.Stick;
        if (stick != Vector2.Zero && game.fsm.Is(States.Game))
        {
            input = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
            input3 = new Vector3(input.X, 0f, input.Y);
            look = input3;
            return;
        }
        input = Vector2.Zero;
        input3 = Vector3.Zero;
    }

    static void Place(Image? image, Vector2 screenPosition, float diameter)
    {
        if (image == null) return;
        SetShown(image, true);
        // The overlay's images are anchored at the bottom-left corner: their offset is their pixel position.
        image.Anchor = Vector2.Zero;
        image.Pivot = new Vector2(0.5f, 0.5f);
        image.Offset = screenPosition;
        image.Size = new Vector2(diameter, diameter);
    }

    static void SetShown(Image? image, bool shown) => image?.SceneObject.SetActive(shown);
}
