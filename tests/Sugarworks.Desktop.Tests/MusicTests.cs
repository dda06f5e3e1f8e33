/*
 * Checks the synthesised tune as plain samples (length, loudness, the seam of the loop, attacks on
 * the beats and note pitches) and the fade that quiets it under the menu. The tune is rendered
 * once and only read by the tests.
 */
namespace Sugarworks.Desktop.Tests;

public class MusicTests
{
    static readonly float[] Tune = MusicSynth.Render();

    [Fact]
    public void TheTuneIsEightBarsAt120_AudibleAndBelowTheEffectsPeak()
    {
        // Eight bars of four beats at 120 a minute: 32 beats of 0.5 s make 16 s.
        Assert.Equal(16.0, Tune.Length / (double)MusicSynth.SampleRate, 3);
        Assert.Equal(MusicSynth.Peak, Tune.Max(MathF.Abs), 3);
        Assert.True(MusicSynth.Peak < SoundSynth.Peak);
        double rms = Math.Sqrt(Tune.Average(s => (double)s * s));
        Assert.True(rms > 0.05, $"the tune is nearly silent (rms {rms:F3})");
    }

    [Fact]
    public void TheLoopHasNoSeam_ItsEndRunsIntoItsStartLikeAnyOtherTwoSamples()
    {
        float largestStep = 0;
        for (int i = 1; i < Tune.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(Tune[i] - Tune[i - 1]));
        float seam = MathF.Abs(Tune[0] - Tune[^1]);
        Assert.True(seam <= largestStep * 0.5f, $"the loop jumps by {seam:F4} where the tune steps at most {largestStep:F4}");
        // A bar's worth of sound on both sides of the seam: a tune that fell silent at its end would be heard as a gap.
        int bar = (int)(MusicSynth.BeatsPerBar * MusicSynth.BeatSeconds * MusicSynth.SampleRate);
        // Each side is measured over a quarter of a bar, which at 2 s a bar is half a second.
        Assert.True(Rms(Tune.AsSpan(Tune.Length - bar / 4)) > 0.02 && Rms(Tune.AsSpan(0, bar / 4)) > 0.02);
    }

    [Fact]
    public void EveryBeatStartsWithAnAttack()
    {
        // The kick and the bass land on the beats: a beat's first tenth is louder than the tenth before it.
        int beat = (int)(MusicSynth.BeatSeconds * MusicSynth.SampleRate);
        int tenth = beat / 10;
        int louder = 0, beats = Tune.Length / beat;
        // Starts at 1 because the first beat has no samples before it. Of 32 beats 31 are
        // compared, and 24 must be louder.
        for (int b = 1; b < beats; b++)
            if (Rms(Tune.AsSpan(b * beat, tenth)) > Rms(Tune.AsSpan(b * beat - tenth, tenth))) louder++;
        Assert.True(louder >= beats * 3 / 4, $"only {louder} of {beats} beats start with an attack");
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12): note 60 lies nine below 69, so 440 * 2^(-9/12) =
    /// 261.63, and note 36 two octaves lower is a quarter of that.
    /// </summary>
    [Theory]
    [InlineData(69, 440f)]
    [InlineData(60, 261.63f)]
    [InlineData(36, 65.41f)]
    public void NotesAreTunedToA440(int note, float hertz) => Assert.Equal(hertz, MusicSynth.Frequency(note), 1);

    [Fact]
    public void TheMusicFadesOutUnderTheMenuAndBackInAfter_WithoutJumping()
    {
        var fade = new MusicFade();
        const float Frame = 1 / 60f;
        Assert.Equal(0, fade.Level);
        var levels = new List<float>();
        for (int i = 0; i < 120; i++) { fade.Update(Frame, held: false); levels.Add(fade.Level); }
        Assert.Equal(1, fade.Level);
        // Half a second held must leave some sound, and ten more frames, 0.67 s in all, must leave
        // none.
        for (int i = 0; i < 30; i++) { fade.Update(Frame, held: true); levels.Add(fade.Level); }
        Assert.InRange(fade.Level, 0.01f, 0.6f);
        for (int i = 0; i < 10; i++) { fade.Update(Frame, held: true); levels.Add(fade.Level); }
        Assert.Equal(0, fade.Level);
        // The limit is one frame's share of the fade out, and it holds for the rise as well, so
        // the music may not come in faster than it goes.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(MathF.Abs(levels[i] - levels[i - 1]) <= Frame / MusicFade.OutSeconds + 1e-5f, $"the fade jumps at frame {i}");
    }

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        // An empty span gives 0 instead of dividing by zero.
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }
}
