/*
 * Checks that a session written by ReplayRecorder, when run through ReplayHost, ends in the same
 * game state, and that unreadable files are refused cleanly. Sessions come from committed
 * fixtures, a hand-driven scene and a headless autopilot run; Replayed plays each back and returns
 * its JSON report, which AssertSameState compares section by section. Damaged files are assembled
 * byte by byte with Header, Frames and GzipBytes. A recording must be closed before it is
 * replayed, and every temporary file lives in the test's own folder.
 */
using System.Numerics;
using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Desktop;
using Sugarworks.Desktop.Replay;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Replay;

/// <summary>Replays: a recorded session played back ends where the session ended, and a bad file says so.</summary>
public class ReplayTests
{
    /// <summary>The report sections that tell where the game stands.</summary>
    static readonly string[] State = { "money", "upgrades", "player", "camera", "stock", "tutorial", "customers", "purchases", "frames", "reloads" };

    /// <summary>
    /// Plays the file to its end and returns the root of the report it wrote. The error text is
    /// captured before the status is asserted, so a failed replay shows its own message. Clone
    /// detaches the element from its document, so callers may keep it.
    /// </summary>
    static JsonElement Replayed(string replay, TempFolder dir, out string errors)
    {
        var report = dir.File("replayed.json");
        var err = new StringWriter();
        int status = ReplayHost.Run(new Options { ReportFile = report }, replay, err);
        errors = err.ToString();
        Assert.True(status == 0, $"the replay stopped with {status}: {errors}");
        return JsonDocument.Parse(File.ReadAllBytes(report)).RootElement.Clone();
    }

    /// <summary>
    /// Compares raw JSON text, so number formatting and property order count as well as values. A
    /// section missing from the expected report is skipped, which lets an older fixture lack it,
    /// but one that is expected must be present in the replay's report.
    /// </summary>
    static void AssertSameState(JsonElement expected, JsonElement actual)
    {
        foreach (var key in State)
        {
            if (!expected.TryGetProperty(key, out var want)) continue;
            Assert.True(actual.TryGetProperty(key, out var got), $"the replay's report has no '{key}'");
            Assert.Equal(want.GetRawText(), got.GetRawText());
        }
    }

    // Recorded with: sugarworks --headless --autopilot PROFILE --seconds S --seed 3 --data-dir EMPTY --record NAME.swrp --report NAME.report.json
    // (tutorial-opening: tutorial 40 s; first-purchases: best 12 s; full-rack: human 300 s). Re-record them when the game changes on purpose.
    [Theory]
    [InlineData("tutorial-opening")]
    [InlineData("first-purchases")]
    [InlineData("full-rack")]
    public void ACommittedSessionReplaysToTheReportItEndedWith(string name)
    {
        using var dir = new TempFolder();
        // Fixtures are read from beside the test assembly, so they have to be copied to the build
        // output.
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Replay", "Fixtures");
        var expected = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(fixtures, name + ".report.json"))).RootElement;
        AssertSameState(expected, Replayed(Path.Combine(fixtures, name + ".swrp"), dir, out _));
    }

    /// <summary>
    /// Guards the fixtures themselves: a re-recorded session could still replay perfectly while no
    /// longer reaching the situation it is kept for.
    /// </summary>
    [Fact]
    public void TheFixturesShowWhatTheirNamesSay()
    {
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Replay", "Fixtures");
        JsonElement Report(string name) => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(fixtures, name + ".report.json"))).RootElement;
        Assert.All(Report("tutorial-opening").GetProperty("tutorial").GetProperty("steps").EnumerateArray(), s => Assert.True(s.GetBoolean()));
        Assert.Equal("machine 1", Report("first-purchases").GetProperty("purchases")[0].GetProperty("what").GetString());
        var piles = Report("full-rack").GetProperty("stock").GetProperty("piles");
        // A pile is written as runs of one kind: [["Honey", 18]].
        static int Goods(JsonElement pile) => pile.EnumerateArray().Sum(run => run[1].GetInt32());
        // At least one pile whose name ends in "/Rack" must hold exactly RackMax goods, summed
        // over its runs; a run of 18 and one of 2 would count as 20.
        Assert.Contains(piles.EnumerateObject(), p => p.Name.EndsWith("/Rack", StringComparison.Ordinal) && Goods(p.Value) == FarmLayout.RackMax);
    }

    [Fact]
    public void ASessionDrivenByHand_WithZoomsPausesClicksAnAdAndARestart_ReplaysToTheSameFarmAndView()
    {
        using var dir = new TempFolder();
        string data = Directory.CreateDirectory(dir.File("data")).FullName;
        string replay = dir.File("session.swrp");
        JsonElement recorded;
        float startZoom;
        // The settings store stays open across the restart, because the second build of the farm
        // reads what the first one saved there.
        using (var settings = FileSettingsStore.Open(data, TextWriter.Null))
        {
            var ads = new RecordingAdService { InterstitialReady = true };
            var services = new SceneServices { Settings = settings, Ads = ads, Analytics = new RecordingAnalytics(), Haptics = new RecordingHaptics(), Audio = new RecordingAudioOutput() };
            // Used for the first start and again after the restart, with the same services and
            // seed 5, which is also the seed in the recording's header.
            Scene Build()
            {
                var built = new Scene(services, seed: 5);
                GameWorld.Build(built, new GameWorldOptions { AppKey = "test-key" });
                built.Begin();
                return built;
            }
            var scene = Build();
            // The zoom the view starts at: the saved one, or the farm's default.
            startZoom = Sugarworks.Player.CameraFrame_.ReadZoom(settings, scene.FindBehaviour<Sugarworks.Player.CameraFrame_>()!.defaultZoom);
            int reloads = 0;
            var meter = new RunMeter();
            using (var recorder = new ReplayRecorder(replay, new ReplayFile.Header(5, false, "best", false, Array.Empty<byte>())))
            {
                // Plays one frame as a host would: set the input, record it, tick, count it.
                // Recording comes before the tick so that the file holds the input the tick is
                // about to use. If the tick left a reload requested, the old scene is unloaded and
                // the shared scene variable moves to a new one, so later steps drive the rebuilt
                // farm.
                void Step(float seconds, Vector2 stick, bool held = false, float zoom = 0f)
                {
                    scene.Input.Stick = stick;
                    scene.Input.Zoom = zoom;
                    scene.Input.SetPointer(held, new Vector2(400, 300));
                    recorder.Frame(InputFrame.Of(scene.Input, seconds), ads);
                    scene.Tick(seconds);
                    meter.FrameDone(seconds);
                    if (!scene.ReloadRequested) return;
                    scene.Unload();
                    scene = Build();
                    reloads++;
                }
                // Uneven frame times, as a window has them: walk while zooming in, drag, stop, pause, an ad closing, a click.
                for (int i = 0; i < 90; i++) Step(i % 3 == 0 ? 0.02f : 1f / 60f, new Vector2(1f, 0.3f), zoom: i % 20 == 0 ? 1f : 0f);
                for (int i = 0; i < 60; i++) Step(1f / 60f, Vector2.Zero, held: true);
                // Events outside the frame input are not picked up by Step, so each is both
                // applied to the game and written to the recorder by hand, at the same point
                // between frames.
                ApplicationPause.Tell(scene, true);
                recorder.Pause(true);
                ApplicationPause.Tell(scene, false);
                recorder.Pause(false);
                ads.RaiseInterstitialClosed();
                recorder.Ad(ReplayFile.AdEvent.InterstitialClosed);
                var buttons = new List<Button>();
                scene.FindBehaviours(buttons);
                Assert.NotEmpty(buttons);
                // Recorded before the press, while the scene is still as the click will find it.
                recorder.Click(scene, buttons[0]);
                buttons[0].Click();
                for (int i = 0; i < 120; i++) Step(1f / 60f, new Vector2(-0.5f, -1f));
                // Restart from the pause menu: the farm is built again from the save, and played on.
                recorder.Restart();
                // This only asks for the restart; the scene is swapped inside the next Step that
                // sees ReloadRequested.
                scene.FindBehaviour<Sugarworks.Game.UiManager_>()!.RestartGame();
                // Out again after the restart, two notches in one frame (a fast wheel), then one: the view settles mid-way.
                for (int i = 0; i < 90; i++) Step(1f / 60f, new Vector2(0.7f, 0.7f), zoom: i == 10 ? -2f : i == 40 ? -1f : 0f);
                // Proves the restart took place once, so the comparison below really spans a
                // rebuilt farm.
                Assert.Equal(1, reloads);
            }
            using var stream = new MemoryStream();
            // The report is taken from the live scene, before Unload. The meter has counted all
            // four loops, 90 + 60 + 120 + 90 = 360 frames, across both scenes.
            RunReport.Write(stream, meter, scene, 5, reloads);
            recorded = JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
            scene.Unload();
        }

        // By now the recorder and the settings store are both disposed, so the replay reads a
        // finished file.
        var replayed = Replayed(replay, dir, out _);
        AssertSameState(recorded, replayed);
        Assert.True(replayed.TryGetProperty("camera", out _), "the report tells the view");
        // The walk really went somewhere, so the match is not of two standing characters.
        var at = replayed.GetProperty("player").GetProperty("position");
        Assert.True(MathF.Abs(at.GetProperty("x").GetSingle()) + MathF.Abs(at.GetProperty("z").GetSingle()) > 0.5f);
        // Nor of two views left at the zoom they started with.
        var camera = replayed.GetProperty("camera");
        // Compared to three decimals. Five notches in and three out were sent, so the view should
        // not be back where it began.
        Assert.NotEqual(startZoom, camera.GetProperty("zoom").GetSingle(), 3);
        Assert.True(camera.GetProperty("distance").GetSingle() > 0f);
    }

    /// <summary>
    /// Covers the recorder as HeadlessHost wires it up, with the autopilot supplying the input,
    /// where the test above calls the recorder directly.
    /// </summary>
    [Fact]
    public void AHeadlessRecordingReplaysToTheSameReport()
    {
        using var dir = new TempFolder();
        string replay = dir.File("run.swrp"), report = dir.File("run.json");
        var options = new Options { Headless = true, Seconds = 20, Seed = 11, Autopilot = true, AutopilotProfile = "human", ReportFile = report, RecordFile = replay };
        Assert.Equal(0, HeadlessHost.Run(options, Directory.CreateDirectory(dir.File("data")).FullName, TextWriter.Null));
        AssertSameState(JsonDocument.Parse(File.ReadAllBytes(report)).RootElement, Replayed(replay, dir, out _));
    }

    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Replay", "Fixtures", name + ".swrp"));

    /// <summary>A version 3 header for seed 3, no autopilot, an empty save, declaring <paramref name="declared"/> frames.</summary>
    static byte[] Header(long declared, byte profileLength = 4)
    {
        // BinaryWriter writes little-endian, and the u8 spans go out as bare bytes without a
        // length. The layout is magic 4, version 2, seed 4, flags 1, profile length 1, profile 4,
        // save length 4, declared frames 8: 28 bytes in all. The first 11 therefore end just
        // before the profile length, where one damaged row cuts in.
        var b = new MemoryStream();
        var w = new BinaryWriter(b);
        w.Write("SWRP"u8);
        w.Write((ushort)3);
        w.Write(3);
        w.Write((byte)0);
        w.Write(profileLength);
        w.Write("best"u8);
        w.Write(0);
        w.Write(declared);
        return b.ToArray();
    }

    /// <summary>
    /// Builds n frame records of 6 bytes: the kind, a 4-byte float of seconds and a zero byte. The
    /// closing 0 record is left to the caller.
    /// </summary>
    static byte[] Frames(int n, float seconds = 1f / 60f)
    {
        var b = new MemoryStream();
        var w = new BinaryWriter(b);
        for (int i = 0; i < n; i++)
        {
            w.Write((byte)ReplayFile.Kind.Frame);
            w.Write(seconds);
            w.Write((byte)0);
        }
        return b.ToArray();
    }

    /// <summary>
    /// Damage is done at two depths. "cut short" halves the unpacked stream and packs it again, so
    /// the gzip is whole but the records stop; "gzip cut short" halves the compressed bytes. In the
    /// impossible length, FF FF FF FF 0F is a 7-bit encoded integer with all 32 bits set. In the
    /// profile that is not text, C3 opens a two-byte UTF-8 sequence that 28 cannot finish.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedReplays => new()
    {
        { "not gzip", "hello, this is plain text"u8.ToArray() },
        { "wrong magic", GzipBytes.Pack("NOPE\u0001\u0000"u8.ToArray()) },
        { "newer version", GzipBytes.Pack(new byte[] { (byte)'S', (byte)'W', (byte)'R', (byte)'P', 9, 0 }) },
        { "cut short", GzipBytes.Pack(GzipBytes.Unpack(Fixture("first-purchases"))[..(GzipBytes.Unpack(Fixture("first-purchases")).Length / 2)]) },
        { "gzip cut short", Fixture("first-purchases")[..(Fixture("first-purchases").Length / 2)] },
        { "a profile of impossible length", GzipBytes.Pack([.. "SWRP"u8, 1, 0, 3, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]) },
        { "a profile that is not text", GzipBytes.Pack([.. Header(0)[..11], 2, 0xC3, 0x28]) },
        { "more frames than declared", GzipBytes.Pack([.. Header(3), .. Frames(4), 0]) },
        { "a declared length past the limit", GzipBytes.Pack([.. Header(long.MaxValue), 0]) },
        { "a frame of NaN seconds", GzipBytes.Pack([.. Header(0), .. Frames(1, float.NaN), 0]) },
        { "an unknown record", GzipBytes.Pack([.. Header(0), 77]) },
        { "compressed bytes flipped", FlipMiddle(Fixture("first-purchases")) },
    };

    /// <summary>
    /// Works on a copy and inverts some bits in 8 bytes starting a third of the way in. XOR with a
    /// non-zero value changes every one of them. The file must be at least 11 bytes long, or the
    /// loop runs past its end.
    /// </summary>
    static byte[] FlipMiddle(byte[] file)
    {
        var copy = (byte[])file.Clone();
        for (int i = copy.Length / 3; i < copy.Length / 3 + 8; i++) copy[i] ^= 0xA5;
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamagedReplays))]
    public void ADamagedOrForeignFileIsRefusedWithOneLineInTheGamesWords(string damage, byte[] file)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = damage;
        using var dir = new TempFolder();
        string path = dir.File("bad.swrp");
        File.WriteAllBytes(path, file);
        var errors = new StringWriter();
        Assert.Equal(ReplayHost.BadReplayStatus, ReplayHost.Run(new Options { ReportFile = dir.File("r.json") }, path, errors));
        string told = errors.ToString();
        Assert.StartsWith($"sugarworks: cannot replay '{path}': ", told);
        // Empty entries are dropped, so the newline ending the message does not count as a second
        // line.
        Assert.Single(told.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The runtime's and the compressor's words stay out of it.
        Assert.DoesNotContain("compression method", told);
        Assert.DoesNotContain("Unable to read", told);
        Assert.DoesNotContain("Exception", told);
        // A refused replay must not leave a report behind that could pass for a result.
        Assert.False(File.Exists(dir.File("r.json")));
    }

    [Fact]
    public void AVersionOneFile_WithoutADeclaredLength_StillPlays()
    {
        using var dir = new TempFolder();
        string path = dir.File("v1.swrp");
        // Same fields as Header writes, but with version 1 and no 8-byte frame count: after the
        // four zero bytes of the save length the 30 frame records follow directly.
        File.WriteAllBytes(path, GzipBytes.Pack([.. "SWRP"u8, 1, 0, 3, 0, 0, 0, 0, 4, .. "best"u8, 0, 0, 0, 0, .. Frames(30), 0]));
        var report = Replayed(path, dir, out _);
        Assert.Equal(30, report.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void ADiskThatFillsWhileRecording_StopsTheRecordingWithOneLine_AndTheGamePlaysOn()
    {
        // /dev/full is a Linux device on which every write fails as if the disk were full. Where
        // it does not exist the test returns early and checks nothing.
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempFolder();
        var errors = new StringWriter();
        var options = new Options { Headless = true, Seconds = 5, Seed = 2, Autopilot = true, ReportFile = dir.File("r.json"), RecordFile = "/dev/full" };

        Assert.Equal(0, HeadlessHost.Run(options, Directory.CreateDirectory(dir.File("data")).FullName, errors));

        // Exactly one line may mention the stopped recording, so the failure is not repeated for
        // each later frame; other lines are allowed.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("the recording to '/dev/full' stopped", StringComparison.Ordinal));
        using var report = JsonDocument.Parse(File.ReadAllBytes(dir.File("r.json")));
        // Five seconds at 60 frames a second give 300, so the game ran its full length after the
        // recording had failed.
        Assert.Equal(300, report.RootElement.GetProperty("frames").GetInt64());
    }
}
