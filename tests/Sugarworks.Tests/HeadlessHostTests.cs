/*
 * Runs the headless host in process, in a temporary folder that holds the settings file and
 * usually the report. A test passes Run the options, the folder, a writer for error text and often
 * a callback that fills the scene, then checks the status, the error text, the report's JSON or
 * the settings read back from disk. Probe, put in some of those scenes, leaves its traces in all
 * but the error text. Expected frame counts follow from 60 frames to a second of game time.
 */
using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Desktop;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

// Some runs build the farm, whose controller is the static game hub.
public class HeadlessHostTests
{
    /// <summary>Counts frames into the settings each frame, writes a goodbye when destroyed, and reports.</summary>
    sealed class Probe : Behaviour, IReportContributor
    {
        public int Frames;
        /// <summary>
        /// Frames is raised before it is compared, so it is at least 1 there and the default of -1
        /// never asks for a reload.
        /// </summary>
        public int ReloadAtFrame = -1;
        public EventLog? Log;

        protected override void OnFrame()
        {
            Frames++;
            Scene.Services.Settings.SetInt("probeFrames", Frames);
            if (Frames == ReloadAtFrame) Scene.RequestReload();
        }

        /// <summary>
        /// The goodbye reaches the disk only if the host destroys the scene before its last flush,
        /// which the settings test relies on.
        /// </summary>
        protected override void OnDestroy()
        {
            Log?.Add($"destroyed after {Frames}");
            Scene.Services.Settings.SetString("goodbye", "said");
        }

        public void WriteReport(Utf8JsonWriter writer)
        {
            writer.WriteStartObject("probe");
            writer.WriteNumber("frames", Frames);
            writer.WriteEndObject();
        }
    }

    static Options Headless(double seconds, string? report) => new() { Headless = true, Seconds = seconds, ReportFile = report, Seed = 9 };

    /// <summary>
    /// Part frames round up: 0.02 s is 1.2 frames and gives 2, and 0.001 s gives 1, while an exact
    /// 1/60 s must stay at 1 and not tip into a second frame through rounding error.
    /// </summary>
    [Theory]
    [InlineData(5.0, 300)]
    [InlineData(10.0, 600)]
    [InlineData(0.5, 30)]
    [InlineData(1 / 60.0, 1)]
    [InlineData(0.001, 1)]
    [InlineData(0.02, 2)]
    public void FramesCoverTheGameTime(double seconds, long frames) => Assert.Equal(frames, HeadlessHost.FramesFor(seconds));

    /// <summary>
    /// Rows give the seconds asked and the seconds run: two hours run in full, 1e9 is cut to the
    /// cap of 14400 (four hours), and 30 s is too short an absence to run at all.
    /// </summary>
    [Theory]
    [InlineData(7200.0, 7200.0)]
    [InlineData(1e9, 14400.0)]
    [InlineData(30.0, 0.0)]
    public void AwayRunsTheFarmBeforePlay_AtMostTheCap_AndTheReportSaysWhatItDid(double asked, double run)
    {
        using var dir = new TempFolder();
        string reportPath = dir.File("report.json");
        var record = new Sugarworks.Game.Upgrades_ { shelfsUnlocked = 1, machinesUnlocked = 1, trucksUnlocked = 1, strawberryTreesUnlocked = 1 };
        // The save is flushed, waited for and closed before the host opens the same folder;
        // otherwise the run could start without it.
        using (var store = FileSettingsStore.Open(dir.Path))
        {
            store.SetString(Sugarworks.Game.SaveSystem_.SaveKey, Sugarworks.Game.SaveSystem_.ToJson(new(50, record)));
            store.Flush();
            store.WaitForWrites();
        }
        var options = Headless(1, reportPath);
        options.AwaySeconds = asked;

        Assert.Equal(0, HeadlessHost.Run(options, dir.Path, new StringWriter()));

        using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
        var away = report.RootElement.GetProperty("away");
        Assert.Equal(asked, away.GetProperty("secondsAsked").GetDouble());
        Assert.Equal(run, away.GetProperty("secondsRun").GetDouble());
        Assert.True(away.GetProperty("productsSold").GetInt32() >= 0);
        Assert.True(away.TryGetProperty("coinsLaid", out _));
        Assert.True(away.GetProperty("wallSeconds").GetDouble() >= 0);
        // One second of play comes after the time away, not instead of it.
        Assert.Equal(60, report.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void TheReportCarriesTheRunsFiguresAndTheScenesOwnSections()
    {
        using var dir = new TempFolder();
        string reportPath = dir.File("report.json");

        int status = HeadlessHost.Run(Headless(10, reportPath), dir.Path, new StringWriter(),
            (scene, _) => scene.CreateObject("probe").AddBehaviour<Probe>());

        Assert.Equal(0, status);
        using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
        var root = report.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt64());
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble());
        Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.Equal(9, root.GetProperty("seed").GetInt32());
        Assert.Equal(600, root.GetProperty("probe").GetProperty("frames").GetInt32());
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _));
    }

    [Fact]
    public void AQuietSceneRunsWithoutAllocatingPerFrame()
    {
        // The quietest of several runs: a runtime one-off under load lands in one, a frame that allocates in every one.
        var perFrame = new double[Allocations.Tries];
        for (int run = 0; run < perFrame.Length; run++)
        {
            using var dir = new TempFolder();
            string reportPath = dir.File("report.json");
            HeadlessHost.Run(Headless(20, reportPath), dir.Path, new StringWriter(),
                (scene, _) => scene.CreateObject("heart").AddBehaviour<AllocationFreeBeat>());
            using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
            // Stopping at the first zero leaves later entries at their default 0, which does no
            // harm because the minimum is already 0. If no run reaches zero, each entry holds a
            // real measurement for the failure message.
            if ((perFrame[run] = report.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble()) == 0) break;
        }
        Assert.True(perFrame.Min() == 0, $"bytes per frame in each run: {string.Join(", ", perFrame)}");
    }

    /// <summary>The report of an autopiloted run of the whole farm from a save, less the two figures that measure the machine.</summary>
    static string FarmPlayedFor(double seconds, int seed)
    {
        // A new folder per call makes each run start from the same save, untouched by what an
        // earlier run stored.
        using var dir = new TempFolder();
        const string wholeFarm = "{\"money\":500,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"helpersLevel\":3,\"maxLevel\":10}}";
        // The save is JSON held as a string inside the settings JSON, so the serializer escapes
        // its quotes; the other keys are plain numbers beside it.
        File.WriteAllText(dir.File("settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["saveObject"] = wholeFarm, ["step0"] = 1, ["step1"] = 1, ["step4"] = 1, ["step5"] = 1, ["TutorialComplete"] = 1,
        }));
        string reportPath = dir.File("report.json");
        var options = new Options { Headless = true, Autopilot = true, Seconds = seconds, ReportFile = reportPath, Seed = seed };
        Assert.Equal(0, HeadlessHost.Run(options, dir.Path, new StringWriter()));
        var report = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        Assert.True(report["customers"]!["productsSold"]!.GetValue<int>() > 0, "the run sells, so the figures say something");
        report.Remove("wallSeconds");
        report.Remove("allocatedBytesPerFrame");
        return report.ToJsonString();
    }

    [Fact]
    public void TwoRunsOfTheSameSeedAndStepGiveTheSameReport()
    {
        // Customers, helpers, trucks, machines and the autopilot all play, and copies are reused.
        string first = FarmPlayedFor(240, seed: 4);
        Assert.Equal(first, FarmPlayedFor(240, seed: 4));
        // Another seed must change the report. If it had no effect on play, the equal reports
        // above would say nothing about the seed.
        Assert.NotEqual(first, FarmPlayedFor(240, seed: 5));
    }

    /// <summary>Work every frame and a routine, with nothing that allocates.</summary>
    sealed class AllocationFreeBeat : Behaviour
    {
        float phase;
        protected override void OnStart() => StartRoutine(Beat());
        protected override void OnFrame() => phase += DeltaTime;

        /// <summary>
        /// The iterator is created once, in OnStart; after that each 0.25 s wait resumes the same
        /// object, about 80 times in a 20 s run.
        /// </summary>
        IEnumerator<Wait> Beat()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Transform.LocalPosition = new System.Numerics.Vector3(MathF.Sin(phase), 0, 0);
            }
        }
    }

    [Fact]
    public void SettingsAreFlushedAsTheGameRuns_AndOnceMoreAtStop()
    {
        using var dir = new TempFolder();

        HeadlessHost.Run(Headless(1, null), dir.Path, new StringWriter(),
            (scene, _) => scene.CreateObject("probe").AddBehaviour<Probe>());

        // A second store reads the folder afresh, so both values must have reached the disk: 1 s
        // gives 60 frames, and the goodbye is set only while the scene is torn down.
        var stored = FileSettingsStore.Open(dir.Path);
        Assert.Equal(60, stored.GetInt("probeFrames"));
        Assert.Equal("said", stored.GetString("goodbye"));
    }

    [Fact]
    public void AReloadUnloadsTheOldSceneAndBuildsANewOneWithTheSameServices()
    {
        using var dir = new TempFolder();
        string reportPath = dir.File("report.json");
        var log = new EventLog();
        int builds = 0;

        HeadlessHost.Run(Headless(1, reportPath), dir.Path, new StringWriter(), (scene, _) =>
        {
            var probe = scene.CreateObject("probe").AddBehaviour<Probe>();
            probe.Log = log;
            // Only the first build asks for a reload; a second probe set the same way would reload
            // again at its own tenth frame.
            if (builds++ == 0) probe.ReloadAtFrame = 10;
        });

        Assert.Equal(2, builds);
        // The 60 frames are shared by two scenes, 10 before the reload and 50 after. The host's
        // count runs on across the reload, while the probe's section comes from the second scene
        // alone.
        Assert.Equal(new[] { "destroyed after 10", "destroyed after 50" }, log.Entries);
        using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
        Assert.Equal(1, report.RootElement.GetProperty("reloads").GetInt32());
        Assert.Equal(60, report.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(50, report.RootElement.GetProperty("probe").GetProperty("frames").GetInt32());
    }

    [Fact]
    public void ADamagedSettingsFileIsToldAboutAndTheGameRunsOn()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(FileSettingsStore.FileName), "{\"saveObject\":");
        var errors = new StringWriter();

        int status = HeadlessHost.Run(Headless(1, null), dir.Path, errors, GameWorld.Build);

        Assert.Equal(0, status);
        Assert.Contains("The settings file was damaged", errors.ToString());
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.damaged-*"));
        Assert.Null(FileSettingsStore.Open(dir.Path).LoadProblem);
    }

    [Fact]
    public void AReportThatCannotBeWrittenGivesStatus1AndSaysWhy()
    {
        using var dir = new TempFolder();
        var errors = new StringWriter();

        // The report path given is the folder itself, which exists as a directory, so no file can
        // be written there.
        int status = HeadlessHost.Run(Headless(0.1, dir.Path), dir.Path, errors, GameWorld.Build);

        Assert.Equal(1, status);
        Assert.Contains("could not write the report", errors.ToString());
    }

    /// <summary>What can go wrong with the report's place between the start's check and the end of the run.</summary>
    public static TheoryData<string, Action<string>> SpoiledTargets() => new()
    {
        { "its folder removed", report => Directory.Delete(Path.GetDirectoryName(report)!, recursive: true) },
        { "a folder put where the file goes", report => Directory.CreateDirectory(report) },
    };

    [Theory]
    [MemberData(nameof(SpoiledTargets))]
    public void AReportThatCannotBeWrittenAtTheEndLeavesNoEmptyOrHalfFile(string what, Action<string> spoil)
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "out");
        Directory.CreateDirectory(folder);
        string report = Path.Combine(folder, "report.json");
        var errors = new StringWriter();

        // The callback runs while the scene is built, after the start's check of the report path,
        // so the trouble shows only when the report is written at the end.
        int status = HeadlessHost.Run(Headless(0.1, report), dir.Path, errors, (scene, _) => spoil(report));

        Assert.True(status == 1, what);
        Assert.Contains($"could not write the report to {report}", errors.ToString());
        // Where the folder was removed there may be nothing to list. Otherwise the only entry is
        // the directory put at the report's path; a leftover temporary file would appear as a
        // second one.
        if (Directory.Exists(folder))
            Assert.Equal(new[] { report }, Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void AReportReplacesAnOldOneWhole_LeavingNothingElseBeside()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "out");
        Directory.CreateDirectory(folder);
        string report = Path.Combine(folder, "report.json");
        File.WriteAllText(report, "old");

        int status = HeadlessHost.Run(Headless(0.1, report), dir.Path, new StringWriter(), (scene, _) => { });

        Assert.Equal(0, status);
        // The listing shows that no working file is left beside the report; the 6 frames (0.1 s ×
        // 60) show that the old text gave way to this run's.
        Assert.Equal(new[] { report }, Directory.GetFileSystemEntries(folder));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(6, json.RootElement.GetProperty("frames").GetInt64());
    }
}
