using System.Numerics;
using System.Text.Json;

namespace Sugarworks.Desktop.Host;

/// <summary>What input reached the scene over a run, for the report (so a test can see it arrived).</summary>
public sealed class InputStats
{
    public Vector2 LastPointer { get; private set; }
    public int PointerDowns { get; private set; }
    public Vector2 LastStick { get; private set; }
    public int StickFrames { get; private set; }
    /// <summary>Clicks on the scene's buttons and on the front end's own (pause menu, ad breaks).</summary>
    public int Clicks { get; set; }

    /// <summary>Counts what the scene was given this frame.</summary>
    public void Record(Platform.InputState input)
    {
        if (input.PointerHeld || input.PointerUp) LastPointer = input.PointerPosition;
        if (input.PointerDown) PointerDowns++;
        if (input.Stick != Vector2.Zero)
        {
            LastStick = input.Stick;
            StickFrames++;
        }
    }

    public void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject("input");
        json.WriteStartObject("lastPointer");
        json.WriteNumber("x", Math.Round(LastPointer.X, 2));
        json.WriteNumber("y", Math.Round(LastPointer.Y, 2));
        json.WriteEndObject();
        json.WriteNumber("pointerDowns", PointerDowns);
        json.WriteStartObject("lastStick");
        json.WriteNumber("x", Math.Round(LastStick.X, 4));
        json.WriteNumber("y", Math.Round(LastStick.Y, 4));
        json.WriteEndObject();
        json.WriteNumber("stickFrames", StickFrames);
        json.WriteNumber("buttonClicks", Clicks);
        json.WriteEndObject();
    }
}
