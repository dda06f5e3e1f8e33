using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Audio;

/// <summary>
/// Synthesises the game's sounds as mono samples in [−1, 1]; the length of each comes from
/// <see cref="ClipLibrary"/>, so the game's clip lengths are what the device plays. Pure code:
/// the same samples on every machine.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>Loudest sample after levelling, below full scale to leave room when voices add up.</summary>
    public const float Peak = 0.8f;
    const float TwoPi = MathF.PI * 2;

    /// <summary>The samples of a clip by name; an unknown name throws.</summary>
    public static float[] Render(string name)
    {
        var clip = ClipLibrary.Get(name);
        var s = new float[(int)MathF.Round(clip.Length * SampleRate)];
        switch (name)
        {
            case ClipLibrary.Pickup: Pickup(s); break;
            case ClipLibrary.Coins: Coins(s); break;
            case ClipLibrary.Machine: Machine(s); break;
            case ClipLibrary.Truck: Truck(s); break;
            case ClipLibrary.Purchase: Purchase(s); break;
            case ClipLibrary.Customer: Customer(s); break;
            case ClipLibrary.AdBreak: AdBreak(s); break;
            case ClipLibrary.Refuse: Refuse(s); break;
            case ClipLibrary.LevelUp: LevelUp(s); break;
        }
        Level(s);
        return s;
    }

    /// <summary>A bubbly pop: a sine gliding up from 520 to 1250 Hz with a fast decay.</summary>
    static void Pickup(float[] s)
    {
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = i / (float)s.Length;
            float f = 520 + 730 * MathF.Sqrt(u);
            phase += TwoPi * f / SampleRate;
            s[i] = MathF.Sin(phase) * Attack(t, 0.004f) * MathF.Exp(-u * 5f);
        }
    }

    static readonly float[] CoinPartials = { 1f, 2.76f, 5.4f }, CoinGains = { 1f, 0.45f, 0.2f };
    static readonly float[] ChimePartials = { 1f, 2f, 3f }, ChimeGains = { 1f, 0.3f, 0.12f };

    /// <summary>Four bright metallic pings, each a bell of inharmonic partials.</summary>
    static void Coins(float[] s)
    {
        float[] starts = { 0f, 0.08f, 0.17f, 0.29f };
        float[] pitches = { 2093f, 2637f, 2349f, 3136f };
        for (int n = 0; n < starts.Length; n++) Bell(s, starts[n], pitches[n], 0.09f, CoinPartials, CoinGains);
    }

    /// <summary>A press thump: a falling low sine with a short burst of noise on the hit.</summary>
    static void Machine(float[] s)
    {
        float phase = 0;
        uint noise = 12345;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 45 + 75 * MathF.Exp(-t * 18);
            phase += TwoPi * f / SampleRate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 9);
            float hiss = Noise(ref noise) * MathF.Exp(-t * 60) * 0.5f;
            float clank = MathF.Sin(TwoPi * 660 * t) * MathF.Exp(-t * 35) * 0.25f;
            s[i] = (body + hiss + clank) * Attack(t, 0.002f);
        }
    }

    /// <summary>A diesel idle: a low buzzy tone throbbing at the firing rate, fading in and out.</summary>
    static void Truck(float[] s)
    {
        float phase = 0;
        uint noise = 777;
        float rumble = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = i / (float)s.Length;
            float f = 52 + 10 * MathF.Sin(TwoPi * 0.6f * t);
            phase += TwoPi * f / SampleRate;
            // A few odd harmonics give the buzz; the throb is the cylinders firing.
            float tone = MathF.Sin(phase) + 0.5f * MathF.Sin(3 * phase) + 0.25f * MathF.Sin(5 * phase);
            float throb = 0.65f + 0.35f * MathF.Sin(TwoPi * 13 * t);
            rumble += (Noise(ref noise) - rumble) * 0.012f; // noise low-passed to a rumble under 100 Hz
            float envelope = MathF.Min(1, u * 6) * MathF.Min(1, (1 - u) * 4);
            s[i] = (tone * 0.5f * throb + rumble * 4f) * envelope;
        }
    }

    /// <summary>A rising chime: C, E, G and high C as bells, each ringing on.</summary>
    static void Purchase(float[] s)
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int n = 0; n < notes.Length; n++) Bell(s, n * 0.11f, notes[n], 0.35f, ChimePartials, ChimeGains);
    }

    /// <summary>A friendly two-note blip, square-ish and soft.</summary>
    static void Customer(float[] s)
    {
        int half = s.Length / 2;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = i < half ? 880 : 1318.5f;
            float local = (i < half ? i : i - half) / (float)SampleRate;
            float x = MathF.Sin(TwoPi * f * t);
            float squareish = MathF.Tanh(x * 3) * 0.6f + x * 0.4f;
            s[i] = squareish * Attack(local, 0.003f) * MathF.Exp(-local * 22);
        }
    }

    /// <summary>A short jingle for the ad break: five triangle-wave notes up and back down.</summary>
    static void AdBreak(float[] s)
    {
        float[] notes = { 659.25f, 783.99f, 987.77f, 1318.5f, 987.77f };
        float[] starts = { 0f, 0.15f, 0.3f, 0.45f, 0.7f };
        for (int n = 0; n < notes.Length; n++)
        {
            int from = (int)(starts[n] * SampleRate);
            float length = n == notes.Length - 1 ? 0.5f : 0.2f;
            for (int i = from; i < s.Length && i < from + (int)(length * SampleRate); i++)
            {
                float t = (i - from) / (float)SampleRate;
                float phase = notes[n] * t % 1f;
                float triangle = 4 * MathF.Abs(phase - 0.5f) - 1;
                s[i] += triangle * Attack(t, 0.005f) * MathF.Exp(-t * (n == notes.Length - 1 ? 5 : 9)) * 0.7f;
            }
        }
    }

    /// <summary>A soft "nuh-uh": two short low buzzes, the second a step lower.</summary>
    static void Refuse(float[] s)
    {
        int half = s.Length / 2;
        for (int i = 0; i < s.Length; i++)
        {
            float local = (i < half ? i : i - half) / (float)SampleRate;
            float left = (half - (i < half ? i : i - half)) / (float)SampleRate;
            float f = i < half ? 233.08f : 196f;
            float x = MathF.Sin(TwoPi * f * local);
            float buzz = MathF.Tanh(x * 2.5f) * 0.7f + MathF.Sin(TwoPi * 2 * f * local) * 0.15f;
            // Each buzz fades in and out over a few milliseconds, so the break between them does not click.
            s[i] = buzz * Attack(local, 0.004f) * MathF.Min(1f, left / 0.008f) * MathF.Exp(-local * 10);
        }
    }

    static readonly float[] BellPartials = [1f, 2f, 4.1f], BellGains = [1f, 0.35f, 0.1f];

    /// <summary>A bright level-up: a quick run G, C, E, G up an octave as bells, the last ringing longest.</summary>
    static void LevelUp(float[] s)
    {
        float[] notes = { 783.99f, 1046.5f, 1318.5f, 1567.98f };
        for (int n = 0; n < notes.Length; n++)
            Bell(s, n * 0.07f, notes[n], n == notes.Length - 1 ? 0.5f : 0.18f, BellPartials, BellGains);
    }

    static void Bell(float[] s, float start, float frequency, float decay, float[] partials, float[] gains)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float v = 0;
            for (int p = 0; p < partials.Length; p++)
                v += gains[p] * MathF.Sin(TwoPi * frequency * partials[p] * t) * MathF.Exp(-t / (decay / (1 + p)));
            s[i] += v * Attack(t, 0.002f);
        }
    }

    /// <summary>A linear fade-in over <paramref name="time"/> seconds, against clicks.</summary>
    internal static float Attack(float t, float time) => t >= time ? 1 : t / time;

    /// <summary>White noise in [−1, 1) from a small seeded generator, the same on every machine.</summary>
    internal static float Noise(ref uint state)
    {
        state = state * 1664525 + 1013904223;
        return (state >> 8) / (float)(1 << 23) - 1f;
    }

    /// <summary>Scales to the common peak and fades the last few milliseconds out, so no clip ends in a click.</summary>
    static void Level(float[] s)
    {
        int tail = Math.Min(s.Length, SampleRate / 200);
        for (int i = 0; i < tail; i++) s[s.Length - 1 - i] *= i / (float)tail;
        Normalize(s, Peak);
    }

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/>; silence stays silent.</summary>
    internal static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        float gain = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>16-bit signed PCM of samples in [−1, 1].</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }
}
