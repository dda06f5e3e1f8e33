namespace Sugarworks.Platform;

/// <summary>How an image's fill amount cuts it: not at all, from the left, or as a clockwise sweep from the top.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Radial,
}
