using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Host;

/// <summary>
/// What the player chose in the settings menu, kept in the settings store beside the game's own
/// keys. Every value is read with a safe default when it is missing or damaged (a string where a
/// number belongs, a number out of range, an unknown word), so a bad file never bars the game.
/// </summary>
public sealed class PlayerSettings
{
    public const string MasterKey = "volumeMaster";
    public const string MusicKey = "volumeMusic";
    public const string EffectsKey = "volumeEffects";
    public const string FullscreenKey = "fullscreen";
    public const string QualityKey = RenderQuality.QualityKey;
    public const string BannerKey = "showBanner";
    public const string ControlsSeenKey = "controlsSeen";
    public const string HelperSilhouettesKey = "helperSilhouettes";
    /// <summary>The old on/off sound switch: off becomes a master volume of 0 the first time the new keys are missing.</summary>
    public const string OldSoundKey = "desktop.soundOn";

    public const int DefaultMusicPercent = 70;
    /// <summary>The quality words the renderer understands, the first the default.</summary>
    public static readonly IReadOnlyList<string> Qualities = RenderQuality.Modes;

    public AudioMix Volumes { get; } = new() { MusicPercent = DefaultMusicPercent };
    public bool Fullscreen { get; set; }
    public string Quality { get; set; } = Qualities[0];
    public bool ShowBanner { get; set; } = true;
    public bool ControlsSeen { get; set; }
    /// <summary>Helpers hidden behind machines and shelves show as silhouettes, as the character always does.</summary>
    public bool HelperSilhouettes { get; set; } = true;

    /// <summary>The values as last read or written, so a save writes only what the player changed since.</summary>
    (int, int, int, bool, string, bool, bool, bool) known;

    (int, int, int, bool, string, bool, bool, bool) Values =>
        (Volumes.MasterPercent, Volumes.MusicPercent, Volumes.EffectsPercent, Fullscreen, Quality, ShowBanner, ControlsSeen, HelperSilhouettes);

    /// <summary>Reads every setting from <paramref name="store"/>, each falling back to its default on its own.</summary>
    public static PlayerSettings Load(ISettingsStore store)
    {
        var s = new PlayerSettings();
        int oldSound = store.HasKey(MasterKey) ? 1 : store.GetInt(OldSoundKey, 1);
        s.Volumes.MasterPercent = Percent(store, MasterKey, oldSound == 0 ? 0 : AudioMix.MaxPercent);
        s.Volumes.MusicPercent = Percent(store, MusicKey, DefaultMusicPercent);
        s.Volumes.EffectsPercent = Percent(store, EffectsKey, AudioMix.MaxPercent);
        s.Fullscreen = Flag(store, FullscreenKey, false);
        s.ShowBanner = Flag(store, BannerKey, true);
        s.ControlsSeen = Flag(store, ControlsSeenKey, false);
        s.HelperSilhouettes = Flag(store, HelperSilhouettesKey, true);
        string quality = store.GetString(QualityKey, Qualities[0]);
        s.Quality = Qualities.Contains(quality) ? quality : Qualities[0];
        s.known = s.Values;
        if (oldSound == 0 && !store.HasKey(MasterKey)) s.known.Item1 = -1; // the mapped switch is written at the first save
        return s;
    }

    /// <summary>
    /// Writes the settings the player changed since they were read or last written, and drops the
    /// old sound switch. An unchanged one is left as it is, so a value another part of the front end
    /// wrote meanwhile (the renderer's quality from the command line) is not put back.
    /// </summary>
    public void Save(ISettingsStore store)
    {
        var (master, music, effects, fullscreen, quality, banner, seen, helpers) = known;
        if (Volumes.MasterPercent != master) store.SetInt(MasterKey, Volumes.MasterPercent);
        if (Volumes.MusicPercent != music) store.SetInt(MusicKey, Volumes.MusicPercent);
        if (Volumes.EffectsPercent != effects) store.SetInt(EffectsKey, Volumes.EffectsPercent);
        if (Fullscreen != fullscreen) store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        if (Quality != quality) store.SetString(QualityKey, Quality);
        if (ShowBanner != banner) store.SetInt(BannerKey, ShowBanner ? 1 : 0);
        if (ControlsSeen != seen) store.SetInt(ControlsSeenKey, ControlsSeen ? 1 : 0);
        if (HelperSilhouettes != helpers) store.SetInt(HelperSilhouettesKey, HelperSilhouettes ? 1 : 0);
        if (store.HasKey(OldSoundKey)) store.DeleteKey(OldSoundKey);
        known = Values;
    }

    /// <summary>The "settings" section of the run report.</summary>
    public void WriteReport(Utf8JsonWriter json)
    {
        json.WriteStartObject("settings");
        json.WriteNumber(MasterKey, Volumes.MasterPercent);
        json.WriteNumber(MusicKey, Volumes.MusicPercent);
        json.WriteNumber(EffectsKey, Volumes.EffectsPercent);
        json.WriteBoolean(FullscreenKey, Fullscreen);
        json.WriteString(QualityKey, Quality);
        json.WriteBoolean(BannerKey, ShowBanner);
        json.WriteBoolean(ControlsSeenKey, ControlsSeen);
        json.WriteBoolean(HelperSilhouettesKey, HelperSilhouettes);
        json.WriteEndObject();
    }

    /// <summary>A whole percentage 0–100; anything else (a string, −3, 250) is damage and gives the default.</summary>
    static int Percent(ISettingsStore store, string key, int fallback)
    {
        const int NotANumber = int.MinValue;
        int v = store.GetInt(key, NotANumber);
        return v is >= 0 and <= AudioMix.MaxPercent ? v : fallback;
    }

    /// <summary>1 is on, 0 is off; anything else gives the default.</summary>
    static bool Flag(ISettingsStore store, string key, bool fallback) =>
        store.GetInt(key, -1) switch { 0 => false, 1 => true, _ => fallback };
}
