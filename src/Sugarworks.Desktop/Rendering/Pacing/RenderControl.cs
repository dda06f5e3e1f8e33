using System.Diagnostics;
using System.Text.Json;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// The window's frame pacing, its quality choice and its render figures: times each frame's own
/// work, lets the governor pick the quality step from them, remembers what auto held, and writes
/// frameMs, fps, firstFrameSeconds and the quality into the report.
/// </summary>
public sealed class RenderControl
{
    readonly Platform.ISettingsStore settings;
    readonly FramePacer pacer;
    double firstFrameSeconds = -1;
    /// <summary>The process's CPU time when the clock started, for the CPU each counted frame cost.</summary>
    TimeSpan cpuAtClockStart;
    /// <summary>What the game's own ticks allocated after the warm-up, so the report can tell the front end's share apart.</summary>
    long tickBytes;

    public RenderControl(Platform.ISettingsStore settings, Options options, bool windowMultisampled, int targetFps)
    {
        this.settings = settings;
        pacer = new FramePacer(targetFps);
        WindowMultisampled = windowMultisampled;
        Quality = RenderQuality.Choose(settings, options.Quality, options.Msaa, windowMultisampled);
    }

    public QualityGovernor Quality { get; }
    public bool WindowMultisampled { get; }
    public QualityStep Step => Quality.Current;

    /// <summary>Call once the first frame is on screen: exec to now is the start-up time.</summary>
    public void FirstFrameShown()
    {
        using var self = Process.GetCurrentProcess();
        firstFrameSeconds = (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>The game's clock starts: frame times and the CPU per frame count from here.</summary>
    public void StartClock()
    {
        using var self = Process.GetCurrentProcess();
        cpuAtClockStart = self.TotalProcessorTime;
        pacer.StartClock();
    }

    /// <summary>One step of each way of drawing the ladder holds besides the one in use (see <see cref="RenderQuality.StepsToWarm"/>); none when the mode holds its step.</summary>
    public List<QualityStep> StepsToWarm() => Quality.Mode == RenderQuality.Auto
        ? RenderQuality.StepsToWarm(Quality.Ladder, Step, WindowMultisampled)
        : new List<QualityStep>();

    /// <summary>Starts timing a frame's work; returns the seconds since the frame before began.</summary>
    public double BeginFrame() => pacer.BeginFrame();

    /// <summary>Whether the frame just drawn will wait for its slot, so it is shown at once rather than overlapped with the next one's preparation.</summary>
    public bool HasSlack => pacer.HasSlack;

    /// <summary>Counts the frame, waits for the next slot (unless it was the last) and lets auto judge the step.</summary>
    public void EndFrame(bool wait, float dt)
    {
        pacer.EndFrame(wait);
        if (Quality.Update(pacer.Times, dt)) Remember();
    }

    /// <summary>Adds what one game tick allocated, once the warm-up is over.</summary>
    public void CountTick(long bytes, long meterFrames)
    {
        if (meterFrames >= Platform.RunMeter.WarmupFrames) tickBytes += bytes;
    }

    /// <summary>A quality mode ("auto", "low", "high") applied at once and remembered.</summary>
    public void Apply(string mode)
    {
        settings.SetString(RenderQuality.QualityKey, RenderQuality.ModeOr(mode));
        if (!Quality.SetMode(mode)) return;
        pacer.Times.ClearRecent();
        Remember();
    }

    /// <summary>In auto, the step held is kept for the next start (the window's multisampling and the scale).</summary>
    void Remember()
    {
        if (Quality.Mode != RenderQuality.Auto) return;
        settings.SetInt(RenderQuality.MsaaKey, Quality.Current.MsaaSetting);
        settings.SetInt(RenderQuality.ScaleKey, RenderQuality.PercentOf(Quality.Current.Scale));
    }

    /// <summary>frameMs (each frame's own work, without the wait for its slot), fps as shown, start-up time, the game's share of allocation.</summary>
    public void WriteFigures(Utf8JsonWriter json, Platform.RunMeter meter)
    {
        pacer.Times.Write(json, "frameMs");
        json.WriteNumber("fps", meter.WallSeconds > 0 ? Math.Round(meter.Frames / meter.WallSeconds, 1) : 0);
        json.WriteNumber("cpuMsPerFrame", Math.Round(CpuMsPerFrame(), 2));
        if (firstFrameSeconds >= 0) json.WriteNumber("firstFrameSeconds", Math.Round(firstFrameSeconds, 3));
        else json.WriteNull("firstFrameSeconds");
        long steady = meter.Frames - Platform.RunMeter.WarmupFrames;
        json.WriteNumber("gameTickBytesPerFrame", steady > 0 ? Math.Round(tickBytes / (double)steady, 1) : 0);
    }

    /// <summary>
    /// The whole process's CPU (every thread: the game's, the merge worker's and the software
    /// rasteriser's) per frame counted since the clock started; what the game costs a laptop's battery.
    /// </summary>
    public double CpuMsPerFrame()
    {
        long frames = pacer.Times.Count;
        if (firstFrameSeconds < 0 || frames == 0) return 0;
        using var self = Process.GetCurrentProcess();
        return (self.TotalProcessorTime - cpuAtClockStart).TotalMilliseconds / frames;
    }

    /// <summary>The renderer's counts and the quality, inside the report's "window" object.</summary>
    public void WriteWindow(Utf8JsonWriter json, WorldRenderer world, SceneCollector collector)
    {
        json.WriteNumber("drawCalls", world.DrawCalls);
        json.WriteNumber("mergedCalls", world.MergedCalls);
        json.WriteNumber("triangles", world.Triangles);
        json.WriteNumber("culled", world.Culled);
        json.WriteNumber("objects", collector.ObjectCount);
        json.WriteNumber("staticMerges", world.StaticRebuilds);
        json.WriteNumber("pilesDrawn", world.PilesDrawn);
        json.WriteNumber("pileCopiesWritten", world.PileCopiesWritten);
        json.WriteNumber("mergeWorkerBytesPerFrame", Math.Round(world.MergeWorkerBytesPerFrame, 1));
        json.WriteString("qualityMode", Quality.Mode);
        json.WriteString("quality", Quality.Current.ToString());
        json.WriteBoolean("multisampled", WindowMultisampled);
        json.WriteNumber("qualityChanges", Quality.Changes);
        if (Host.NativeProcess.RasterThreads is int threads) json.WriteNumber("rasterThreads", threads);
        else json.WriteNull("rasterThreads");
    }
}
