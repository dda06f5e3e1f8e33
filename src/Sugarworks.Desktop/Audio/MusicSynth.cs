namespace Sugarworks.Desktop.Audio;

/// <summary>
/// The farm's tune: eight bars in C major at 120 beats a minute (C, G, A minor, F, twice over),
/// a marimba melody over a bouncing bass, soft chords, a kick and a shaker. Synthesised as mono
/// samples in [−1, 1] that loop without a seam: every note that rings past the end carries on at
/// the start. Pure code, the same samples on every machine; about 16 s of sound.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = SoundSynth.SampleRate;
    public const float BeatsPerMinute = 120;
    public const int Bars = 8, BeatsPerBar = 4;
    /// <summary>The loudest sample: below the effects' peak, so the tune sits under them.</summary>
    public const float Peak = 0.55f;
    const float TwoPi = MathF.PI * 2;

    public static float BeatSeconds => 60f / BeatsPerMinute;
    public static int LoopSamples => (int)MathF.Round(Bars * BeatsPerBar * BeatSeconds * SampleRate);

    /// <summary>Melody notes: start beat, length in beats, MIDI note.</summary>
    static readonly (float Beat, float Length, int Note)[] Melody =
    [
        (0, 1, 64), (1, 1, 67), (2, 1, 72), (3, 0.5f, 67), (3.5f, 0.5f, 64),
        (4, 1, 62), (5, 1, 67), (6, 1, 71), (7, 0.5f, 69), (7.5f, 0.5f, 67),
        (8, 0.5f, 60), (8.5f, 0.5f, 64), (9, 1, 69), (10, 1, 67), (11, 1, 64),
        (12, 1, 65), (13, 1, 69), (14, 1.5f, 72), (15.5f, 0.5f, 69),
        (16, 0.5f, 67), (16.5f, 0.5f, 64), (17, 0.5f, 67), (17.5f, 1, 72), (18.5f, 0.5f, 74), (19, 1, 76),
        (20, 1, 74), (21, 1, 71), (22, 1, 67), (23, 1, 71),
        (24, 1, 72), (25, 1, 69), (26, 0.5f, 65), (26.5f, 0.5f, 69), (27, 1, 72),
        (28, 1, 71), (29, 1, 74), (30, 2, 67),
    ];

    /// <summary>One chord a bar: the bass root and the three notes of the soft chord.</summary>
    static readonly (int Root, int A, int B, int C)[] Chords =
    [
        (36, 55, 60, 64), (43, 55, 59, 62), (45, 57, 60, 64), (41, 57, 60, 65),
        (36, 55, 60, 64), (43, 55, 59, 62), (41, 57, 60, 65), (43, 55, 59, 62),
    ];

    /// <summary>The whole loop, about 16 s of samples; about 0.17 s of work, so render it off the frame's thread.</summary>
    public static float[] Render()
    {
        var s = new float[LoopSamples];
        float beat = BeatSeconds;
        foreach (var (b, length, note) in Melody) Marimba(s, b * beat, length * beat, Frequency(note), 0.34f);
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, a, bb, c) = Chords[bar];
            float start = bar * BeatsPerBar * beat;
            float barLength = BeatsPerBar * beat;
            foreach (int n in new[] { a, bb, c }) Pad(s, start, barLength, Frequency(n), 0.07f);
            // Root on the strong beats, its fifth and octave bouncing on the weak ones.
            Bass(s, start, beat * 0.9f, Frequency(root), 0.42f);
            Bass(s, start + beat, beat * 0.45f, Frequency(root + 7), 0.3f);
            Bass(s, start + 2 * beat, beat * 0.9f, Frequency(root), 0.38f);
            Bass(s, start + 3 * beat, beat * 0.45f, Frequency(root + 12), 0.3f);
            for (int k = 0; k < BeatsPerBar; k += 2) Kick(s, start + k * beat, 0.45f);
            for (int e = 0; e < BeatsPerBar; e++) Shaker(s, start + (e + 0.5f) * beat, 0.06f, (uint)(bar * 31 + e * 7 + 1));
        }
        SoundSynth.Normalize(s, Peak);
        return s;
    }

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2, (midiNote - 69) / 12f);

    /// <summary>A struck bar: the fundamental ringing down, a fourth-harmonic knock that dies fast.</summary>
    static void Marimba(float[] s, float start, float length, float f, float gain) =>
        Add(s, start, length + 0.6f, t =>
            gain * SoundSynth.Attack(t, 0.003f) * (MathF.Sin(TwoPi * f * t) * MathF.Exp(-t * 5.5f)
                + 0.28f * MathF.Sin(TwoPi * 4 * f * t) * MathF.Exp(-t * 28f)));

    /// <summary>A soft held chord note: sine and a little octave, slow in and out, a slight shimmer.</summary>
    static void Pad(float[] s, float start, float length, float f, float gain) =>
        Add(s, start, length + 0.25f, t =>
        {
            float envelope = MathF.Min(1, t / 0.25f) * MathF.Min(1, MathF.Max(0, (length + 0.25f - t) / 0.5f));
            float shimmer = 1 + 0.003f * MathF.Sin(TwoPi * 5 * t);
            return gain * envelope * (MathF.Sin(TwoPi * f * shimmer * t) + 0.25f * MathF.Sin(TwoPi * 2 * f * t));
        });

    /// <summary>A round plucked bass: sine with a touch of second harmonic, decaying over the note.</summary>
    static void Bass(float[] s, float start, float length, float f, float gain) =>
        Add(s, start, length + 0.05f, t =>
            gain * SoundSynth.Attack(t, 0.004f) * MathF.Min(1, MathF.Max(0, (length + 0.05f - t) / 0.05f))
                * (MathF.Sin(TwoPi * f * t) + 0.25f * MathF.Sin(TwoPi * 2 * f * t)) * MathF.Exp(-t * 2.5f));

    /// <summary>A soft kick: a sine falling from 110 to 50 Hz within a tenth of a second.</summary>
    static void Kick(float[] s, float start, float gain)
    {
        float phase = 0;
        Add(s, start, 0.16f, t =>
        {
            phase += TwoPi * (50 + 60 * MathF.Exp(-t * 30)) / SampleRate;
            return gain * SoundSynth.Attack(t, 0.002f) * MathF.Sin(phase) * MathF.Exp(-t * 22);
        });
    }

    /// <summary>A shaker tick: bright noise (each sample minus the last) dying in 40 ms.</summary>
    static void Shaker(float[] s, float start, float gain, uint seed)
    {
        float last = 0;
        Add(s, start, 0.06f, t =>
        {
            float n = SoundSynth.Noise(ref seed);
            float bright = n - last;
            last = n;
            return gain * SoundSynth.Attack(t, 0.002f) * bright * MathF.Exp(-t * 60);
        });
    }

    /// <summary>Adds a voice of <paramref name="seconds"/> from <paramref name="start"/>, wrapping past the loop's end to its start.</summary>
    static void Add(float[] s, float start, float seconds, Func<float, float> voice)
    {
        int from = (int)MathF.Round(start * SampleRate);
        int count = (int)(seconds * SampleRate);
        for (int i = 0; i < count; i++) s[(from + i) % s.Length] += voice(i / (float)SampleRate);
    }
}
