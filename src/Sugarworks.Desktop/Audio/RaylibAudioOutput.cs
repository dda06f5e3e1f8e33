using System.Numerics;
using Raylib_cs;
using ClipLibrary = Sugarworks.Content.ClipLibrary;

namespace Sugarworks.Desktop.Audio;

/// <summary>
/// The sound device: every clip of <see cref="ClipLibrary"/> synthesised at start into a sound,
/// with a few aliases of it as voices so the same clip can overlap itself, each voice with its
/// own pitch, volume and pan; an audio source's own play restarts the voice it last started. And
/// the looping tune of <see cref="MusicSynth"/>, rendered on a worker thread and streamed from the
/// frame loop. The player's sliders (<see cref="Mix"/>) set the loudness of both. Without a device
/// it stays silent and only counts what was asked.
/// </summary>
public sealed unsafe class RaylibAudioOutput : Platform.IAudioOutput, IDisposable
{
    /// <summary>Voices per clip: how many copies of one clip can sound at once.</summary>
    const int VoicesPerClip = 4;
    const float MinPitch = 0.05f, MaxPitch = 4f;

    readonly Dictionary<string, Sound[]> voices = new(StringComparer.Ordinal);
    readonly Dictionary<string, VoiceChooser> choosers = new(StringComparer.Ordinal);
    bool muted;

    /// <summary>Frames handed to the music stream at a time (about 93 ms): enough for a frame that runs long.</summary>
    const int MusicChunkFrames = 4096;
    readonly MusicFade musicFade = new();
    Task<short[]>? musicRender;
    short[]? music;
    AudioStream musicStream;
    bool musicPlaying;
    int musicPosition;
    readonly short[] musicChunk = new short[MusicChunkFrames];

    RaylibAudioOutput(bool ready)
    {
        IsReady = ready;
        if (!ready) return;
        foreach (var clip in ClipLibrary.All)
        {
            var pcm = SoundSynth.ToPcm16(SoundSynth.Render(clip.Name));
            Sound source;
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                source = Raylib.LoadSoundFromWave(wave);
            }
            var set = new Sound[VoicesPerClip];
            set[0] = source;
            for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(source);
            voices[clip.Name] = set;
            choosers[clip.Name] = new VoiceChooser(set.Length);
        }
        // The tune takes about 0.17 s to render: off the frame's thread, so start-up does not wait for it.
        musicRender = Task.Run(() => SoundSynth.ToPcm16(MusicSynth.Render()));
    }

    /// <summary>Opens the device unless told not to; a machine without one gets a silent output and a one-line notice.</summary>
    public static RaylibAudioOutput Open(bool noAudio, TextWriter notices)
    {
        if (noAudio) return new RaylibAudioOutput(false);
        // Raylib's own warning and the sound library's complaints are replaced by our one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeProcess.WithoutNativeErrors(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            notices.WriteLine("sugarworks: no sound device found; playing silently");
            return new RaylibAudioOutput(false);
        }
        return new RaylibAudioOutput(true);
    }

    public bool IsReady { get; }
    public Vector3 ListenerPosition { get; set; }
    /// <summary>The listener's right, for panning; the host sets it from the camera.</summary>
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;
    /// <summary>Sounds the game asked for, heard or not.</summary>
    public long PlayRequests { get; private set; }

    /// <summary>The player's volume sliders; call <see cref="ApplyVolume"/> after changing them.</summary>
    public Platform.AudioMix Mix { get; set; } = new();

    /// <summary>The tune is playing (rendered and streaming).</summary>
    public bool MusicPlaying => musicPlaying;
    /// <summary>The music's loudness now: its slider, the master slider and the fade.</summary>
    public float MusicVolume => Mix.MusicGain * musicFade.Level;

    /// <summary>Silenced while the window is not focused.</summary>
    public bool Muted
    {
        get => muted;
        set { muted = value; ApplyVolume(); }
    }

    /// <summary>Applies the master slider (and the focus mute) to the device at once.</summary>
    public void ApplyVolume()
    {
        if (IsReady) Raylib.SetMasterVolume(muted ? 0f : Mix.MasterGain);
    }

    /// <summary>
    /// Once a frame: starts the tune when its samples are ready, keeps its stream fed (wrapping round
    /// the loop), and fades it out while <paramref name="held"/> (pause menu, ad break) and back in after.
    /// </summary>
    public void Update(float seconds, bool held)
    {
        musicFade.Update(seconds, held);
        if (!IsReady) return;
        if (!musicPlaying && musicRender is { IsCompleted: true } render) StartMusic(render);
        if (!musicPlaying) return;
        // The master slider is applied by the device; here only the music slider and the fade.
        Raylib.SetAudioStreamVolume(musicStream, Platform.AudioMix.Gain(Mix.MusicPercent) * musicFade.Level);
        while (Raylib.IsAudioStreamProcessed(musicStream)) FeedMusic();
    }

    void StartMusic(Task<short[]> render)
    {
        musicRender = null;
        if (!render.IsCompletedSuccessfully) return;
        music = render.Result;
        Raylib.SetAudioStreamBufferSizeDefault(MusicChunkFrames);
        musicStream = Raylib.LoadAudioStream(MusicSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(musicStream)) return;
        Raylib.SetAudioStreamVolume(musicStream, 0);
        FeedMusic();
        FeedMusic();
        Raylib.PlayAudioStream(musicStream);
        musicPlaying = true;
    }

    void FeedMusic()
    {
        var tune = music!;
        for (int i = 0; i < MusicChunkFrames; i++)
        {
            musicChunk[i] = tune[musicPosition];
            if (++musicPosition == tune.Length) musicPosition = 0;
        }
        fixed (short* chunk = musicChunk) Raylib.UpdateAudioStream(musicStream, chunk, MusicChunkFrames);
    }

    public void Play(Platform.AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Start(null, clip, position, pitch, volume, spatialBlend);

    public void Restart(object voice, Platform.AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend) =>
        Start(voice, clip, position, pitch, volume, spatialBlend);

    void Start(object? owner, Platform.AudioClip clip, Vector3 position, float pitch, float volume, float spatialBlend)
    {
        PlayRequests++;
        if (!IsReady || !voices.TryGetValue(clip.Name, out var set)) return;
        var chooser = choosers[clip.Name];
        int own = chooser.OwnVoice(owner);
        // A restart cuts the source's own voice even when the new play is too far away to hear.
        if (own >= 0) Raylib.StopSound(set[own]);
        var (gain, pan) = SpatialMix.Compute(position, ListenerPosition, ListenerRight, spatialBlend);
        float v = Math.Clamp(volume * gain, 0, 1);
        if (v <= 0.001f) return;
        v *= Platform.AudioMix.Gain(Mix.EffectsPercent);
        if (v <= 0.001f) return;
        Span<bool> playing = stackalloc bool[set.Length];
        for (int i = 0; i < set.Length; i++) playing[i] = Raylib.IsSoundPlaying(set[i]);
        var voice = set[chooser.Choose(owner, playing)];
        Raylib.StopSound(voice);
        Raylib.SetSoundVolume(voice, v);
        Raylib.SetSoundPitch(voice, Math.Clamp(MathF.Abs(pitch), MinPitch, MaxPitch));
        Raylib.SetSoundPan(voice, RaylibPan(pan));
        Raylib.PlaySound(voice);
    }

    /// <summary>Raylib's pan runs from 0 to 1 with 0.5 in the middle and 1 on the left (measured on this Raylib).</summary>
    public static float RaylibPan(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0, 1);

    public void Dispose()
    {
        if (!IsReady) return;
        if (musicPlaying) Raylib.UnloadAudioStream(musicStream);
        musicPlaying = false;
        foreach (var set in voices.Values)
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
