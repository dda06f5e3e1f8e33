/*
 * Checks the sounds and haptic pops that go with picking up and dropping goods. The audio manager
 * steps the pitch of one shared source, collectSfx, up or down and plays the pickup clip on it,
 * while PlayAudioAtPoint_ uses a separate object for each sound at a place, which goes when its
 * clip is over. A recording output logs the plays; tests that read the log clear it after building
 * the world, so that it holds their own sounds alone.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;
using Sugarworks.Presentation;
using Sugarworks.Tests.Player;

namespace Sugarworks.Tests.Presentation;

public class AudioFeedbackTests
{
    /// <summary>
    /// Takes the pitches of the pickup clip from the log in play order, rounded to three places
    /// because repeated steps of 0.1 do not add up exactly in float.
    /// </summary>
    static float[] PickupPitches(RecordingAudioOutput audio) =>
        audio.Log.Where(p => p.Clip == ClipLibrary.Pickup).Select(p => MathF.Round(p.Pitch, 3)).ToArray();

    [Fact]
    public void PitchClimbsWithPickupsAndFallsWithDrops_NeverBelowTheStart()
    {
        var w = new PlayerWorld();
        var audio = w.Game.audioManager;
        Assert.Equal(1f, audio.collectSfx!.Pitch);
        w.Audio.Log.Clear();

        // Three steps up from 1 reach 1.3, two down reach 1.1, and one more reaches 1, where the
        // last four calls stay. The larger first argument in the last loop does not make a step
        // bigger.
        for (int i = 0; i < 3; i++) audio.AudioPitchIncrementCollectSfx(2f, 0.1f);
        for (int i = 0; i < 2; i++) audio.AudioPitchDecreaseCollectSfx(1f, 0.1f);
        for (int i = 0; i < 5; i++) audio.AudioPitchDecreaseCollectSfx(5f, 0.1f);

        Assert.Equal(new[] { 1.1f, 1.2f, 1.3f, 1.2f, 1.1f, 1f, 1f, 1f, 1f, 1f }, PickupPitches(w.Audio));
        // Each of the ten calls pops, including those where the pitch is already at its lowest.
        Assert.Equal(10, ((RecordingHaptics)w.World.Services.Haptics).Calls.Count(c => c == "pop"));
    }

    [Fact]
    public void EachStepRestartsThePickupSoundOnItsOwnVoice_WhereOneShotsLayer()
    {
        var w = new PlayerWorld();
        var audio = w.Game.audioManager;
        w.Audio.Log.Clear();
        audio.AudioPitchIncrementCollectSfx(2f, 0.1f);
        audio.AudioPitchIncrementCollectSfx(2f, 0.1f);
        audio.AudioPitchDecreaseCollectSfx(1f, 0.1f);
        PlayAudioAtPoint_.Play(ClipLibrary.Get(ClipLibrary.Coins), Vector3.Zero, 1f, 1f, 1f);

        var pickups = w.Audio.Log.Where(p => p.Clip == ClipLibrary.Pickup).ToList();
        Assert.Equal(3, pickups.Count);
        // Pickup plays share the source's voice, so a new one cuts off the one before; a one-shot
        // is logged without a voice and can sound over others.
        Assert.All(pickups, p => Assert.Same(audio.collectSfx, p.Voice));
        Assert.Null(Assert.Single(w.Audio.Log, p => p.Clip == ClipLibrary.Coins).Voice);
    }

    [Theory]
    // A 0.14-s clip at pitch 0.5 (0.28 s) restarted at 0.05 s at pitch 2 ends at 0.12 s;
    // a one-shot over it leaves the slow play sounding to 0.28 s.
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARestartedSourceSoundsOnlyAsLongAsItsLatestPlay(bool restart, bool playingAtTwoTenths)
    {
        var scene = TestScenes.New();
        var source = scene.CreateObject("source").AddBehaviour<AudioSource>();
        source.Clip = ClipLibrary.Get(ClipLibrary.Pickup);
        scene.Begin();
        source.Pitch = 0.5f;
        // The loops around this compare with a margin of 1e-9, so that a clock sum a hair short of
        // the mark does not cost an extra tick.
        source.Play();
        while (scene.Clock.Time < 0.05 - 1e-9) scene.Tick(0.01f);
        source.Pitch = 2f;
        if (restart) source.Play();
        else source.PlayOneShot(source.Clip);
        while (scene.Clock.Time < 0.2 - 1e-9) scene.Tick(0.01f);
        Assert.Equal(playingAtTwoTenths, source.IsPlaying);
    }

    [Fact]
    public void TwelvePickupsStopAtTheCap_AndThePitchStaysWhereItWasLeft()
    {
        var w = new PlayerWorld();
        var audio = w.Game.audioManager;
        w.Audio.Log.Clear();
        for (int i = 0; i < 12; i++) audio.AudioPitchIncrementCollectSfx(2f, 0.1f);
        var pitches = PickupPitches(w.Audio);
        // The tenth pickup, at index 9, reaches 1 + 10 * 0.1 = 2, the cap given as the first
        // argument, and the twelfth is still there.
        Assert.Equal(2f, pitches[9]);
        Assert.Equal(2f, pitches[11]);
        // Five idle seconds must not bring the pitch down; time alone does not reset it.
        w.Seconds(5f);
        Assert.Equal(2f, audio.collectSfx!.Pitch, 4);
    }

    [Fact]
    public void WithoutAPlayerThePitchStillStepsButNoPop()
    {
        var w = new PlayerWorld();
        var haptics = (RecordingHaptics)w.World.Services.Haptics;
        // The pitch step has to work without a player; the haptic pop is the part that depends on
        // one.
        w.Game.player = null!;
        haptics.Calls.Clear();
        w.Audio.Log.Clear();
        w.Game.audioManager.AudioPitchIncrementCollectSfx(2f, 0.1f);
        Assert.Equal(new[] { 1.1f }, PickupPitches(w.Audio));
        Assert.DoesNotContain("pop", haptics.Calls);
    }

    [Fact]
    public void OneShotSoundLivesForItsClipAtThePoint_ThenIsGone()
    {
        var w = new PlayerWorld();
        var clip = new AudioClip("test", 0.8f);
        var at = new Vector3(3, 0, 4);
        w.Audio.Log.Clear();
        var source = PlayAudioAtPoint_.Play(clip, at, 1f, 1f, 1f);
        var obj = source.SceneObject;

        Assert.Equal(PlayAudioAtPoint_.ObjectName, obj.Name);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Equal(0f, source.DopplerLevel);
        var played = Assert.Single(w.Audio.Log);
        Assert.Equal(("test", at, 1f, 1f, 1f), (played.Clip, played.Position, played.Pitch, played.Volume, played.SpatialBlend));

        // 0.75 seconds is still inside the 0.8-second clip, and the 0.1 added next takes the clock
        // past its end.
        w.Seconds(0.75f);
        Assert.False(obj.IsDestroyed);
        w.Seconds(0.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void EachOneShotSoundLowersTheAudioManagersCountAsItGoes()
    {
        var w = new PlayerWorld();
        // Set by hand, since Play does not raise it: after 0.4 seconds the 0.2-second sound has
        // gone and the count is 4, after 0.8 the 0.6-second one has gone too and it is 3.
        w.Game.audioManager.currentAudioClips = 5;
        PlayAudioAtPoint_.Play(new AudioClip("short", 0.2f), Vector3.Zero, 1f, 1f, 1f);
        PlayAudioAtPoint_.Play(new AudioClip("long", 0.6f), Vector3.Zero, 1f, 1f, 1f);
        w.Seconds(0.4f);
        Assert.Equal(4, w.Game.audioManager.currentAudioClips);
        w.Seconds(0.4f);
        Assert.Equal(3, w.Game.audioManager.currentAudioClips);
        // A reused sound object counts down again when it goes.
        PlayAudioAtPoint_.Play(new AudioClip("again", 0.2f), Vector3.Zero, 1f, 1f, 1f);
        w.Seconds(0.4f);
        Assert.Equal(2, w.Game.audioManager.currentAudioClips);
    }
}
