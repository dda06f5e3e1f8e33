using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Player;

/// <summary>
/// Turns pointer drags into swipe events: each time the held pointer has moved farther than the
/// threshold from where the current swipe began, one quadrant event is raised and the swipe
/// restarts there, so one long drag can raise several.
/// </summary>
public sealed class Swipe_ : Behaviour
{
    /// <summary>Threshold of one swipe as a share of the screen width.</summary>
    const int ScreenWidthDivisor = 15;
    const float RadiansToDegrees = 57.29578f;

    /// <summary>Swipe threshold in pixels.</summary>
    public float maxDistance;
    public Vector2 initialTouch;
    public Vector2 currentTouch;
    /// <summary>Normalised offset from <see cref="initialTouch"/> to <see cref="currentTouch"/>.</summary>
    public Vector2 direction;
    /// <summary>Length of that offset in pixels, before normalising.</summary>
    public float distance;

    // The four axis swipes exist for listeners but nothing raises them: a drag exactly along an
    // axis is too rare to be a gesture of its own.
#pragma warning disable CS0067
    public event Action? SwipeUp;
    public event Action? SwipeDown;
    public event Action? SwipeLeft;
    public event Action? SwipeRight;
#pragma warning restore CS0067
    public event Action? SwipeUpRight;
    public event Action? SwipeUpLeft;
    public event Action? SwipeDownRight;
    public event Action? SwipeDownLeft;

    protected override void OnStart() => maxDistance = Scene.Input.ScreenWidth / ScreenWidthDivisor;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.PointerDown) CalculateInitial();
        if (!input.PointerHeld) return;

        currentTouch = input.PointerPosition;
        direction = currentTouch - initialTouch;
        distance = direction.Length();
        direction = distance > 0f ? direction / distance : Vector2.Zero;

        if (distance > maxDistance)
        {
            CalculateDirection();
            CalculateInitial();
        }
    }

    public void CalculateInitial()
    {
        initialTouch = Scene.Input.PointerPosition;
        currentTouch = initialTouch;
    }

    /// <summary>Raises the event of the quadrant <see cref="direction"/> points into; none exactly on an axis.</summary>
    public void CalculateDirection()
    {
        float a = MathF.Atan2(direction.Y, direction.X) * RadiansToDegrees;
        if (a < 0f) a += 360f;

        if (a > 0f && a < 90f) SwipeUpRight?.Invoke();
        else if (a > 90f && a < 180f) SwipeUpLeft?.Invoke();
        else if (a > 180f && a < 270f) SwipeDownLeft?.Invoke();
        else if (a > 270f && a < 360f) SwipeDownRight?.Invoke();
    }
}
