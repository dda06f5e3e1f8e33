namespace Sugarworks.Platform;

/// <summary>Text standing at its object's world position, facing the camera.</summary>
public sealed class WorldLabel : Behaviour
{
    public string Text { get; set; } = "";
    /// <summary>Height of the text in world units.</summary>
    public float Size { get; set; } = 0.6f;
    public Color Color { get; set; } = Color.White;
    public bool Outline { get; set; } = true;
    /// <summary>A sign standing in front of where figures walk: drawn faint where one stands under it, so it never hides them.</summary>
    public bool YieldsToFigures { get; set; }
}
