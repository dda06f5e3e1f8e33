/*
 * Lays out three stacked buttons, tests the pointer against them and paints them over a dimmed
 * screen. HandlePointer and Draw both take their rectangles from ButtonRect, so the area that
 * reacts is the area shown. A press is remembered in pressedIndex between HandlePointer calls, and
 * Draw reads it to show the held button.
 */
using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop;

/// <summary>The Esc menu: Resume, Sound on/off, Quit. While it is open the game does not tick.</summary>
public sealed class PauseMenu
{
    public enum Choice { None, Resume, ToggleSound, Quit }

    const float ButtonWidth = 300, ButtonHeight = 64, Gap = 18;
    /// <summary>
    /// Indexed by button, in the same order as the choices in HandlePointer and the labels in Draw;
    /// reorder all three together.
    /// </summary>
    static readonly Color[] Colors = { OverlayPainter.Mint, new(92, 124, 250, 255), OverlayPainter.Candy };
    int pressedIndex = -1;

    public bool IsOpen { get; set; }

    static Rectangle ButtonRect(int i, Vector2 screen)
    {
        // On a screen 720 high the buttons start at 320, 402 and 484.
        float top = screen.Y / 2 - 40;
        return new Rectangle(screen.X / 2 - ButtonWidth / 2, top + i * (ButtonHeight + Gap), ButtonWidth, ButtonHeight);
    }

    /// <summary>Pointer in screen pixels with y down; a choice is made when a press ends on the button it began on.</summary>
    public Choice HandlePointer(Vector2 pointer, bool wentDown, bool wentUp, Vector2 screen)
    {
        int over = Over(pointer, screen);
        if (wentDown) pressedIndex = over;
        if (!wentUp) return Choice.None;
        // Press and release both outside the buttons match as -1, which still falls through to
        // None.
        int chosen = pressedIndex == over ? over : -1;
        pressedIndex = -1;
        return chosen switch { 0 => Choice.Resume, 1 => Choice.ToggleSound, 2 => Choice.Quit, _ => Choice.None };
    }

    static int Over(Vector2 pointer, Vector2 screen)
    {
        for (int i = 0; i < 3; i++)
            if (OverlayPainter.Inside(ButtonRect(i, screen), pointer)) return i;
        return -1;
    }

    public void Draw(OverlayPainter painter, Vector2 screen, Vector2 pointer, bool held, bool soundOn)
    {
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(40, 20, 50, 140));
        var card = new Rectangle(screen.X / 2 - 220, screen.Y / 2 - 190, 440, 420);
        OverlayPainter.Panel(card);
        painter.Title("Paused", new Rectangle(card.X, card.Y + 24, card.Width, 70), 52, OverlayPainter.Candy);
        int over = Over(pointer, screen);
        for (int i = 0; i < 3; i++)
        {
            string label = i switch { 0 => "Resume", 1 => soundOn ? "Sound: on" : "Sound: off", _ => "Quit" };
            painter.Button(ButtonRect(i, screen), label, Colors[i], over == i, held && pressedIndex == i && over == i);
        }
    }
}
