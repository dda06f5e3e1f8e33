namespace Sugarworks.Platform;

/// <summary>Text standing at its object's world position, facing the camera.</summary>
public sealed class WorldLabel : Behaviour
{
    public string Text { get; set; } = "";
    /// <summary>Height of the text in world units.</summary>
    public float Size { get; set; } = 0.6f;
    public Color Color { get; set; } = Color.White;
    public bool Outline { get; set; } = true;
}
