namespace Sugarworks.Platform;

/// <summary>
/// The player's volume sliders, master, music and effects, each a whole percentage from 0 to 100,
/// and the gains a sound device multiplies by. The gain follows the square of the slider, so equal
/// steps of the slider sound like equal steps of loudness.
/// </summary>
public sealed class AudioMix
{
    public const int MaxPercent = 100;

    int master = MaxPercent, music = MaxPercent, effects = MaxPercent;

    public int MasterPercent { get => master; set => master = Math.Clamp(value, 0, MaxPercent); }
    public int MusicPercent { get => music; set => music = Math.Clamp(value, 0, MaxPercent); }
    public int EffectsPercent { get => effects; set => effects = Math.Clamp(value, 0, MaxPercent); }

    /// <summary>The gain of one slider: 0 at 0 %, 1 at 100 %, a quarter at 50 %.</summary>
    public static float Gain(int percent)
    {
        float x = Math.Clamp(percent, 0, MaxPercent) / (float)MaxPercent;
        return x * x;
    }

    public float MasterGain => Gain(master);
    /// <summary>What an effect's own volume is multiplied by, master included.</summary>
    public float EffectsGain => Gain(master) * Gain(effects);
    /// <summary>What the music's volume is multiplied by, master included (before any fade).</summary>
    public float MusicGain => Gain(master) * Gain(music);
}
