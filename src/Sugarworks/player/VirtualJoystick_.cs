using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Player;

// Fields only: the stick's behaviour comes with the player work.
/// <summary>The on-screen stick drawn where a press begins; yields the walking direction.</summary>
public sealed class VirtualJoystick_ : Behaviour
{
    public Vector2 initialPos;
    public Vector2 dragPos;
    public Vector2 direcion;
    public Vector2 input;
    public Vector3 input3;
    public Vector3 look;
    public Image? backImage;
    public Image? positionImage;
    public Image? highlightImage;
    public bool showJoystick;
    public float maxDistance;
    /// <summary>Stick radius as a percentage of the screen width.</summary>
    public float screenPercentage;
    public float distance;
    public bool dragging;
}
