using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

public class SoundTests
{
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var c in ClipLibrary.All) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_lasts_its_listed_length_is_audible_and_neither_clips_nor_clicks(string name)
    {
        var samples = SoundSynth.Render(name);
        Assert.Equal((int)MathF.Round(ClipLibrary.Get(name).Length * SoundSynth.SampleRate), samples.Length);
        float peak = samples.Max(MathF.Abs);
        Assert.Equal(SoundSynth.Peak, peak, 3);
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.05, $"{name} is nearly silent (rms {rms:F3})");
        // A sound that starts or stops at full swing pops in the speaker.
        Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.01f, $"{name} starts or ends abruptly");
        var pcm = SoundSynth.ToPcm16(samples);
        Assert.Equal(samples.Length, pcm.Length);
        Assert.Equal((int)MathF.Round(samples[samples.Length / 2] * 32767), pcm[samples.Length / 2]);
    }

    [Fact]
    public void The_coin_jingle_is_brighter_than_the_truck_and_the_press_thump_is_the_deepest_hit()
    {
        // Zero crossings per second rise with pitch: a check that the clips are the sounds they are named for.
        Assert.True(Crossings(ClipLibrary.Coins) > 3 * Crossings(ClipLibrary.Truck));
        Assert.True(Crossings(ClipLibrary.Machine) < Crossings(ClipLibrary.Pickup));
        Assert.True(Crossings(ClipLibrary.Purchase) > Crossings(ClipLibrary.Machine));
    }

    static double Crossings(string name)
    {
        var s = SoundSynth.Render(name);
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 != s[i] < 0) n++;
        return n / (s.Length / (double)SoundSynth.SampleRate);
    }

    [Fact]
    public void The_clip_library_names_the_nine_sounds_and_refuses_others()
    {
        Assert.Equal(new[] { "pickup", "coins", "machine", "truck", "purchase", "customer", "adbreak", "refuse", "levelup" }, ClipLibrary.All.Select(c => c.Name));
        Assert.Same(ClipLibrary.Get("coins"), ClipLibrary.Get("coins"));
        Assert.False(ClipLibrary.TryGet("moo", out _));
        Assert.Throws<ArgumentException>(() => ClipLibrary.Get("moo"));
    }

    static readonly Vector3 Listener = Vector3.Zero;

    [Theory]
    [InlineData(0f, 50f, 0f, 1f, 0f)]                   // flat: full volume and centred wherever it plays
    [InlineData(1f, 3f, 0f, 1f, 0.8f)]                  // close on the right: full volume, leaning right
    [InlineData(1f, -3f, 0f, 1f, -0.8f)]                // close on the left
    [InlineData(1f, 0f, 5f, 1f, 0f)]                    // close ahead: centred
    [InlineData(1f, 0f, 120f, 0f, 0f)]                  // beyond hearing
    [InlineData(0.5f, 0f, 120f, 0.5f, 0f)]              // half positional: half of it is heard everywhere
    public void Positional_sounds_fade_with_distance_and_pan_to_their_side(float blend, float x, float z, float volume, float pan)
    {
        var (v, p) = SpatialMix.Compute(new Vector3(x, 0, z), Listener, Vector3.UnitX, blend);
        Assert.Equal(volume, v, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Volume_falls_steadily_between_full_and_silent()
    {
        float previous = 1;
        for (float d = SpatialMix.FullVolumeDistance; d <= SpatialMix.SilentDistance; d += 2)
        {
            var (v, _) = SpatialMix.Compute(new Vector3(0, 0, d), Listener, Vector3.UnitX, 1);
            Assert.True(v <= previous + 1e-6f, $"louder further away at {d}");
            previous = v;
        }
        Assert.Equal(0, previous, 3);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    public void Pan_maps_onto_raylibs_scale(float pan, float raylib) => Assert.Equal(raylib, RaylibAudioOutput.RaylibPan(pan), 3);

    [Fact]
    public void A_source_restarts_its_own_voice_while_one_shots_layer_on_free_ones()
    {
        var voices = new VoiceChooser(4);
        var pickup = new object();
        bool[] playing = new bool[4];

        int own = voices.Choose(pickup, playing);
        playing[own] = true;
        // Pickups in a quick run: each one cuts the last and starts on the same voice.
        Assert.Equal(own, voices.Choose(pickup, playing));
        Assert.Equal(own, voices.Choose(pickup, playing));

        int shot = voices.Choose(null, playing);
        Assert.NotEqual(own, shot);
        playing[shot] = true;
        Assert.Equal(own, voices.Choose(pickup, playing));
        Assert.Equal(-1, voices.OwnVoice(null));
    }

    [Fact]
    public void A_one_shot_that_takes_a_sources_voice_leaves_the_source_to_start_anew_elsewhere()
    {
        var voices = new VoiceChooser(2);
        var source = new object();
        Assert.Equal(0, voices.Choose(source, new[] { false, false }));
        Assert.Equal(1, voices.Choose(null, new[] { true, false }));
        // Every voice busy: the next one-shot takes the voice that started longest ago, the source's.
        Assert.Equal(0, voices.Choose(null, new[] { true, true }));
        Assert.Equal(-1, voices.OwnVoice(source));
        // The source's next play leaves that one-shot sounding and starts on the voice that is free.
        Assert.Equal(1, voices.Choose(source, new[] { true, false }));
        Assert.Equal(1, voices.OwnVoice(source));
    }
}
