namespace Sugarworks.Desktop.Audio;

/// <summary>
/// How far the music is faded in, 0 to 1: it fades out while something holds the game (the pause
/// menu, an ad break) and back in when play goes on, never jumping.
/// </summary>
public sealed class MusicFade
{
    /// <summary>Seconds from full to silent when the game is held.</summary>
    public const float OutSeconds = 0.6f;
    /// <summary>Seconds from silent to full when play goes on.</summary>
    public const float InSeconds = 1.5f;

    /// <summary>Starts silent, so the tune fades in with the first frames.</summary>
    public float Level { get; private set; }

    public void Update(float seconds, bool held)
    {
        Level = held
            ? MathF.Max(0, Level - seconds / OutSeconds)
            : MathF.Min(1, Level + seconds / InSeconds);
    }
}
