using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// Gives the pointer to the buttons before the game sees it: hover and press feedback, a click
/// when a press that began on a button ends over it. A press that began on a button belongs to
/// the button until it ends, so the game never sees it; a press that began elsewhere is the game's.
/// </summary>
public sealed class UiInteraction
{
    Button? hovered;
    Button? pressed;
    bool gamePress;
    bool wasHeld;

    /// <summary>Raised just before a button is given a click (a replay notes it).</summary>
    public event Action<Button>? Clicking;
    /// <summary>Clicks given to buttons so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>
    /// Hit-tests the buttons of the last drawn frame and updates their flags. The pointer is in
    /// screen pixels with y up. Returns whether the game gets the pointer as held this frame;
    /// <paramref name="overControl"/> says the pointer is on (or pressing) a control.
    /// </summary>
    public bool Update(IReadOnlyList<ButtonHit> hits, IReadOnlyList<CanvasFrame> canvases, in ViewProjection view,
        Vector2 screen, Vector2 pointerUp, bool held, out bool overControl)
    {
        bool wentDown = held && !wasHeld;
        var over = HitTest(hits, canvases, view, screen, pointerUp);
        if (over != hovered)
        {
            if (hovered != null) hovered.Hovered = false;
            hovered = over;
            if (over != null) over.Hovered = true;
        }

        if (wentDown)
        {
            if (over != null)
            {
                pressed = over;
                pressed.Pressed = true;
            }
            else gamePress = true;
        }
        if (pressed != null)
        {
            if (held) pressed.Pressed = over == pressed;
            else
            {
                var released = pressed;
                released.Pressed = false;
                pressed = null;
                if (over == released)
                {
                    Clicks++;
                    Clicking?.Invoke(released);
                    released.Click();
                }
            }
        }
        if (!held) gamePress = false;
        wasHeld = held;
        overControl = over != null || pressed != null;
        return held && gamePress;
    }


    /// <summary>Forgets a press in progress (the game was paused under it).</summary>
    public void Cancel()
    {
        if (pressed != null) pressed.Pressed = false;
        if (hovered != null) hovered.Hovered = false;
        pressed = hovered = null;
        gamePress = false;
        wasHeld = true; // a button still held when play resumes is ignored until released
    }

    static Button? HitTest(IReadOnlyList<ButtonHit> hits, IReadOnlyList<CanvasFrame> canvases, in ViewProjection view, Vector2 screen, Vector2 pointerUp)
    {
        // Screen buttons are drawn after world canvases, so the last hit found is on top.
        bool rayMade = false;
        Vector3 origin = default, direction = default;
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var hit = hits[i];
            if (!hit.Button.IsActiveAndEnabled || !hit.Button.Interactable) continue;
            Vector2 surfacePoint;
            if (hit.Canvas < 0) surfacePoint = pointerUp;
            else
            {
                if (hit.Canvas >= canvases.Count) continue;
                if (!rayMade)
                {
                    (origin, direction) = view.ScreenRay(new Vector2(pointerUp.X, screen.Y - pointerUp.Y), screen.X, screen.Y);
                    rayMade = true;
                }
                if (!canvases[hit.Canvas].RayToPixels(origin, direction, out surfacePoint)) continue;
            }
            if (hit.Contains(surfacePoint)) return hit.Button;
        }
        return null;
    }
}
