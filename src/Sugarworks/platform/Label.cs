namespace Sugarworks.Platform;

/// <summary>Text on the screen, inside its element rectangle.</summary>
public sealed class Label : UiElement
{
    public string Text { get; set; } = "";
    /// <summary>Height of the text in pixels.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Outline { get; set; } = true;
}
