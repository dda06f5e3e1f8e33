/*
 * Checks how PlayerSettings is loaded from and saved to a settings store, and how AudioMix turns
 * volume percentages into gains. Load takes a copy of the stored values, the caller changes that
 * copy, and Save writes the changes back, so the tests look at both the copy and the store's keys.
 * Tests that need a real file open a FileSettingsStore in a temporary folder, others use a
 * MemorySettingsStore. The last test runs a whole headless host on such a file to see the volumes
 * reach the audio output.
 */
using Sugarworks.Content;
using System.Text.Json;
using Sugarworks.Desktop;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class PlayerSettingsTests
{
    [Fact]
    public void EverySettingSurvivesTheFile_BesideTheGamesOwnKeys()
    {
        using var dir = new TempFolder();
        var store = FileSettingsStore.Open(dir.Path);
        // A key that PlayerSettings does not own, holding JSON inside a string: it must come
        // through the save unchanged, quotes included.
        store.SetString("saveObject", "{\"money\":77}");
        var chosen = PlayerSettings.Load(store);
        // The flags, the quality and the master and effects volumes all differ from their
        // defaults, so one that was not saved would show up as its default after reopening.
        chosen.Volumes.MasterPercent = 35;
        chosen.Volumes.MusicPercent = 0;
        chosen.Volumes.EffectsPercent = 64;
        chosen.Fullscreen = true;
        chosen.Quality = "low";
        chosen.ShowBanner = false;
        chosen.ControlsSeen = true;
        chosen.HelperSilhouettes = false;
        chosen.Save(store);
        // The file is written on the store's own thread: wait for it, as a stopping game does.
        store.Dispose();

        // A second store on the same folder, so the values below come from the file and not from
        // the first store's memory.
        var reopened = FileSettingsStore.Open(dir.Path);
        var read = PlayerSettings.Load(reopened);

        Assert.Null(reopened.LoadProblem);
        Assert.Equal((35, 0, 64), (read.Volumes.MasterPercent, read.Volumes.MusicPercent, read.Volumes.EffectsPercent));
        Assert.Equal((true, "low", false, true, false), (read.Fullscreen, read.Quality, read.ShowBanner, read.ControlsSeen, read.HelperSilhouettes));
        Assert.Equal("{\"money\":77}", reopened.GetString("saveObject"));
    }

    [Fact]
    public void AFreshStoreGivesTheDefaults()
    {
        // An empty store has no keys, so each value has to come from a default; music has a
        // constant of its own, while the other two volumes start at 100.
        var s = PlayerSettings.Load(new MemorySettingsStore());
        Assert.Equal((100, PlayerSettings.DefaultMusicPercent, 100), (s.Volumes.MasterPercent, s.Volumes.MusicPercent, s.Volumes.EffectsPercent));
        Assert.Equal((false, "auto", true, false, true), (s.Fullscreen, s.Quality, s.ShowBanner, s.ControlsSeen, s.HelperSilhouettes));
    }

    /// <summary>One damaged member of an otherwise good file: it alone falls back, the others are read as written.</summary>
    [Theory]
    [InlineData("volumeMaster", "\"loud\"")]
    [InlineData("volumeMaster", "-3")]
    [InlineData("volumeMusic", "250")]
    [InlineData("volumeMusic", "\"0\"")]
    [InlineData("volumeEffects", "101")]
    [InlineData("fullscreen", "7")]
    [InlineData("fullscreen", "\"yes\"")]
    [InlineData("showBanner", "-1")]
    [InlineData("controlsSeen", "\"true\"")]
    [InlineData("helperSilhouettes", "2")]
    [InlineData("quality", "\"ultra\"")]
    [InlineData("quality", "2")]
    [InlineData("quality", "\"LOW\"")]
    public void ADamagedValueFallsBackToItsDefault_AndOnlyIt(string key, string damaged)
    {
        // Values are kept as raw JSON text, so that a case can put in a wrong type as easily as a
        // number out of range. Flags are stored as 0 or 1, quality as a quoted word.
        var good = new Dictionary<string, string>
        {
            ["volumeMaster"] = "40", ["volumeMusic"] = "30", ["volumeEffects"] = "20",
            ["fullscreen"] = "1", ["showBanner"] = "0", ["controlsSeen"] = "1", ["helperSilhouettes"] = "0", ["quality"] = "\"high\"",
        };
        // Replaces one member: with volumeMusic = 250, music must read as its default while master
        // still reads 40 and effects 20.
        good[key] = damaged;
        using var dir = new TempFolder();
        // Joined by hand into one JSON object, so that the file as a whole still parses and one
        // member alone is wrong.
        File.WriteAllText(dir.File(FileSettingsStore.FileName), "{" + string.Join(",", good.Select(kv => $"\"{kv.Key}\":{kv.Value}")) + "}");

        var s = PlayerSettings.Load(FileSettingsStore.Open(dir.Path));
        // The defaults are read from an empty store instead of being spelled out, so this test
        // follows along when a default changes.
        var fallback = PlayerSettings.Load(new MemorySettingsStore());

        var read = new Dictionary<string, object>
        {
            ["volumeMaster"] = s.Volumes.MasterPercent, ["volumeMusic"] = s.Volumes.MusicPercent, ["volumeEffects"] = s.Volumes.EffectsPercent,
            ["fullscreen"] = s.Fullscreen, ["showBanner"] = s.ShowBanner, ["controlsSeen"] = s.ControlsSeen, ["helperSilhouettes"] = s.HelperSilhouettes, ["quality"] = s.Quality,
        };
        var defaults = new Dictionary<string, object>
        {
            ["volumeMaster"] = fallback.Volumes.MasterPercent, ["volumeMusic"] = fallback.Volumes.MusicPercent, ["volumeEffects"] = fallback.Volumes.EffectsPercent,
            ["fullscreen"] = fallback.Fullscreen, ["showBanner"] = fallback.ShowBanner, ["controlsSeen"] = fallback.ControlsSeen, ["helperSilhouettes"] = fallback.HelperSilhouettes, ["quality"] = fallback.Quality,
        };
        var written = new Dictionary<string, object>
        {
            ["volumeMaster"] = 40, ["volumeMusic"] = 30, ["volumeEffects"] = 20,
            ["fullscreen"] = true, ["showBanner"] = false, ["controlsSeen"] = true, ["helperSilhouettes"] = false, ["quality"] = "high",
        };
        // The damaged key is compared with its default, the others with what was written. Equals
        // works on boxed values here, so the types must match as well as the contents.
        foreach (var k in read.Keys)
            Assert.True(Equals(read[k], k == key ? defaults[k] : written[k]), $"{k} read as {read[k]} with {key} = {damaged}");
    }

    [Fact]
    public void ASaveWritesOnlyWhatThePlayerChanged_LeavingWhatOthersWroteMeanwhile()
    {
        var store = new MemorySettingsStore();
        var s = PlayerSettings.Load(store);
        store.SetString(PlayerSettings.QualityKey, "low");      // the renderer, from --quality, after the menu read its copy
        // The copy still holds the quality it read before the store changed; writing the whole
        // copy back would undo "low".
        s.ControlsSeen = true;
        s.Save(store);

        Assert.Equal("low", store.GetString(PlayerSettings.QualityKey));
        Assert.Equal(1, store.GetInt(PlayerSettings.ControlsSeenKey));
        // A setting nobody touched leaves no key behind, so a later load still takes its default.
        Assert.False(store.HasKey(PlayerSettings.MusicKey));

        // The same object is saved a second time: changes made after the first save must be
        // noticed and written too.
        s.Quality = "high";
        s.Volumes.MusicPercent = 10;
        s.Save(store);
        Assert.Equal("high", store.GetString(PlayerSettings.QualityKey));
        Assert.Equal(10, store.GetInt(PlayerSettings.MusicKey));
    }

    [Theory]
    [InlineData(0, null, 0)]      // sound switched off: silent until the player raises the master slider
    [InlineData(1, null, 100)]
    [InlineData(0, 40, 40)]       // the new key wins once it exists
    public void TheOldSoundSwitchMapsToTheMasterVolume_AndIsDroppedOnSave(int soundOn, int? master, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.OldSoundKey, soundOn);
        // A null master leaves the new key out, and then the old switch decides: 0 gives 0 percent
        // and 1 gives 100.
        if (master is int m) store.SetInt(PlayerSettings.MasterKey, m);

        var s = PlayerSettings.Load(store);
        s.Save(store);

        Assert.Equal(expected, s.Volumes.MasterPercent);
        Assert.False(store.HasKey(PlayerSettings.OldSoundKey));
        // Loads again with the old key gone. In the first case this shows that 0 was written under
        // the new key, since a missing key would read as the default of 100.
        Assert.Equal(expected, PlayerSettings.Load(store).Volumes.MasterPercent);
    }

    [Theory]
    [InlineData(100, 100, 1f)]
    [InlineData(100, 50, 0.25f)]
    [InlineData(50, 100, 0.25f)]
    [InlineData(50, 50, 0.0625f)]
    [InlineData(0, 100, 0f)]
    [InlineData(100, 0, 0f)]
    public void TheSlidersGainsMultiply_FollowingTheSquareOfTheSlider(int master, int effects, float gain)
    {
        // The gain is the product of both sliders squared: 50 and 50 give 0.25 * 0.25 = 0.0625,
        // 100 and 50 give 1 * 0.25. Effects and music get the same percentage here, so both gains
        // must come out equal.
        var mix = new AudioMix { MasterPercent = master, EffectsPercent = effects, MusicPercent = effects };
        Assert.Equal(gain, mix.EffectsGain, 4);
        Assert.Equal(gain, mix.MusicGain, 4);
    }

    [Fact]
    public void ASliderSetOutOfRangeStopsAtItsEnds()
    {
        // The setters hold values within 0 to 100: 140 reads back as 100 and -20 as 0.
        var mix = new AudioMix { MasterPercent = 140, MusicPercent = -20 };
        Assert.Equal((100, 0), (mix.MasterPercent, mix.MusicPercent));
    }

    /// <summary>Plays one clip at full volume when the scene starts.</summary>
    sealed class Beeper : Behaviour
    {
        /// <summary>
        /// Needs an AudioSource on the same object; without one there is nothing to play on and the
        /// start throws.
        /// </summary>
        protected override void OnStart() => GetBehaviour<AudioSource>()!.PlayOneShot(ClipLibrary.Get(ClipLibrary.Coins));
    }

    [Fact]
    public void TheHeadlessHostPlaysEffectsThroughTheStoredVolumes_AndReportsTheSettings()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(FileSettingsStore.FileName), "{\"volumeMaster\":100,\"volumeEffects\":50,\"volumeMusic\":0}");
        RecordingAudioOutput? audio = null;
        string report = dir.File("report.json");

        // The callback is where the test gets hold of the scene, keeps its audio output for later
        // and adds the beeper. The source goes on before the Beeper that looks it up.
        int status = HeadlessHost.Run(new Options { Headless = true, Seconds = 0.1, ReportFile = report }, dir.Path, new StringWriter(), (scene, _) =>
        {
            audio = (RecordingAudioOutput)scene.Services.Audio;
            var o = scene.CreateObject("beeper");
            o.AddBehaviour<AudioSource>();
            o.AddBehaviour<Beeper>();
        });

        Assert.Equal(0, status);
        var played = Assert.Single(audio!.Log);
        // Volume is what the clip was played with and Heard is what is left after the mix: master
        // 100 and effects 50 give 1 * 0.25. The music volume of 0 must not silence an effect.
        Assert.Equal((1f, 0.25f), (played.Volume, played.Heard));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var settings = json.RootElement.GetProperty("settings");
        Assert.Equal(0, settings.GetProperty("volumeMusic").GetInt32());
        Assert.Equal(50, settings.GetProperty("volumeEffects").GetInt32());
    }
}
