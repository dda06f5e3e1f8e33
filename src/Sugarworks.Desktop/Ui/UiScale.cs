namespace Sugarworks.Desktop.Ui;

/// <summary>
/// How big the front end draws its interface: every overlay is laid out for a 720-pixel-high window
/// and scaled with the window's height, so it reads the same from 800×600 to 3840×2160.
/// </summary>
public static class UiScale
{
    /// <summary>The window height the interface's pixel sizes are written for.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Below this a label would stop being readable; smaller windows keep this scale.</summary>
    public const float Smallest = 0.75f;

    /// <summary>The factor to multiply a size written for 720 pixels by.</summary>
    public static float For(float screenHeight) => MathF.Max(screenHeight / ReferenceHeight, Smallest);
}
