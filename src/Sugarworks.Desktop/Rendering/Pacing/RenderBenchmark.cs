using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sugarworks.Economy;
using Sugarworks.Goods;

namespace Sugarworks.Desktop.Rendering.Pacing;

/// <summary>
/// --bench-render and --bench-coins: lets the loaded farm play a while (the autopilot, customers,
/// helpers and their coins), optionally heaps coins on every pile, then holds that one frame still
/// and draws it without the frame cap, in turns by the renderer and by the renderer's naive form
/// (same shaders, sky, shadows, particles and UI; one call per mesh part, nothing culled, merged or
/// instanced). Prints both, their draw and triangle counts and the speedup (naive ÷ renderer), then
/// the same held frame at each usual window size the screen holds (<see cref="UsualSizes"/>): a
/// player's window is rarely the size a test opens.
/// </summary>
public sealed class RenderBenchmark
{
    /// <summary>Game seconds the farm plays before the frame is held: customers arrive from 12 s on.</summary>
    public const double SettleSeconds = 90;
    const float StepSeconds = 1f / 60;
    const int WarmupFrames = 20;
    const int Rounds = 3;
    const string CameraRigName = "CameraRig";
    /// <summary>How far beyond the piles (away from the camera) the view is centred, in world units, so the piles stand in the lower middle.</summary>
    const float PileViewAhead = 2f;

    /// <summary>The window sizes players use most, timed after the window's own when the screen holds them.</summary>
    public static readonly (int Width, int Height)[] UsualSizes = { (1280, 720), (1920, 1080), (2560, 1440) };

    /// <summary>One window size's figures: the renderer's and the naive form's frame and CPU, medians of the rounds.</summary>
    public readonly record struct SizeResult(int Width, int Height, Side Renderer, Side Naive)
    {
        public double Speedup => Renderer.MsPerFrame > 0 ? Naive.MsPerFrame / Renderer.MsPerFrame : 0;
    /// <summary>Every size timed, the window's own first.</summary>
    public List<SizeResult> Sizes { get; } = new();

    /// <summary>The usual sizes still to time after the window's own: those the screen holds, other than it.</summary>
    public static List<(int Width, int Height)> OtherSizes(int width, int height, int screenWidth, int screenHeight) =>
        UsualSizes.Where(s => s.Width <= screenWidth && s.Height <= screenHeight && (s.Width, s.Height) != (width, height)).ToList();
    }

    /// <summary>What one side of the comparison drew, median of the rounds.</summary>
    public readonly record struct Side(double MsPerFrame, double CpuMsPerFrame, double MainCpuMsPerFrame, int DrawCalls, int MergedCalls, int Triangles, int Culled, int Piles);

    public Side Renderer { get; private set; }
    public Side Naive { get; private set; }
    public double BytesPerFrame { get; private set; }
    public int Frames { get; private set; }
    public int CoinsPerPile { get; private set; }
    public int Piles { get; private set; }
    /// <summary>Copies written into merged piles over the whole benchmark: once each when nothing moves.</summary>
    public long PileCopiesWritten { get; private set; }
    public double Speedup => Renderer.MsPerFrame > 0 ? Naive.MsPerFrame / Renderer.MsPerFrame : 0;
    /// <summary>Every size timed, the window's own first.</summary>
    public List<SizeResult> Sizes { get; } = new();

    /// <summary>The usual sizes still to time after the window's own: those the screen holds, other than it.</summary>
    public static List<(int Width, int Height)> OtherSizes(int width, int height, int screenWidth, int screenHeight) =>
        UsualSizes.Where(s => s.Width <= screenWidth && s.Height <= screenHeight && (s.Width, s.Height) != (width, height)).ToList();

    /// <summary>
    /// Plays <paramref name="scene"/> for <see cref="SettleSeconds"/>, lays <paramref name="coins"/>
    /// on every pile when asked, then times <paramref name="frames"/> frames of each side per round.
    /// <paramref name="drawFrame"/> draws one whole frame of the held scene.
    /// </summary>
    public void Run(Platform.Scene scene, WorldRenderer world, int frames, int? coins, Action drawFrame)
    {
        Frames = frames;
        for (double t = 0; t < SettleSeconds; t += StepSeconds) scene.Tick(StepSeconds);
        if (coins is int n) (Piles, CoinsPerPile) = (FillPiles(scene, n), n);
        Measure(world, drawFrame, 0, 0);
    }

    /// <summary>Times the held frame, as it is, at the window's present size (<paramref name="width"/> × <paramref name="height"/>, 0 for the first).</summary>
    public void Measure(WorldRenderer world, Action drawFrame, int width, int height)
    {
        int frames = Frames;
        for (int i = 0; i < WarmupFrames; i++)
        {
            world.Naive = false;
            drawFrame();
            world.Naive = true;
            drawFrame();
        }
        var mine = new Side[Rounds];
        var naive = new Side[Rounds];
        var bytes = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            world.Naive = false;
            mine[round] = Time(world, frames, drawFrame, out bytes[round]);
            world.Naive = true;
            naive[round] = Time(world, frames, drawFrame, out _);
        }
        world.Naive = false;
        var result = new SizeResult(width, height, Median(mine), Median(naive));
        Sizes.Add(result);
        if (Sizes.Count > 1) return;
        PileCopiesWritten = world.PileCopiesWritten;
        Renderer = result.Renderer;
        Naive = result.Naive;
        Array.Sort(bytes);
        BytesPerFrame = bytes[Rounds / 2];
    }

    /// <summary>Gives the first size its dimensions once the window's are known.</summary>
    public void NameFirstSize(int width, int height)
    {
        if (Sizes.Count > 0) Sizes[0] = Sizes[0] with { Width = width, Height = height };
    }

    /// <summary>Draws the frames and returns their cost; <paramref name="bytesPerFrame"/> is what the drawing alone allocated.</summary>
    static Side Time(WorldRenderer world, int frames, Action drawFrame, out double bytesPerFrame)
    {
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        double mainBefore = ThreadCpu.Milliseconds();
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) drawFrame();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        double mainMs = (ThreadCpu.Milliseconds() - mainBefore) / frames;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        return new Side(ms, cpuMs, mainMs, world.DrawCalls, world.MergedCalls, world.Triangles, world.Culled, world.PilesDrawn);
    }

    static Side Median(Side[] rounds)
    {
        var byTime = (Side[])rounds.Clone();
        Array.Sort(byTime, (a, b) => a.MsPerFrame.CompareTo(b.MsPerFrame));
        var cpu = rounds.Select(r => r.CpuMsPerFrame).Order().ToArray();
        var main = rounds.Select(r => r.MainCpuMsPerFrame).Order().ToArray();
        return byTime[rounds.Length / 2] with { CpuMsPerFrame = cpu[rounds.Length / 2], MainCpuMsPerFrame = main[rounds.Length / 2] };
    }

    /// <summary>
    /// Tops every money pile customers pay into (the unlocked sale shelves') up to
    /// <paramref name="coins"/> coins, the way payments lay them; returns how many piles.
    /// </summary>
    static int FillPiles(Platform.Scene scene, int coins)
    {
        var buildings = new List<Building_>();
        scene.FindBehaviours(buildings);
        int piles = 0;
        var centre = Vector3.Zero;
        foreach (var b in buildings)
        {
            if (b.moneyPoint == null || !b.SceneObject.ActiveInHierarchy) continue;
            if (b.SceneObject.GetBehaviour<Shelf_>() is not { shelfType: ShelfType.shelfProduct }) continue;
            piles++;
            centre += b.moneyPoint.Position;
            while (b.moneyPoint.ChildCount < coins) b.SpawnMoney();
        }
        // The held frame looks at the piles: the camera's rig is put where the character would stand before them.
        if (piles > 0 && scene.Find(CameraRigName) is { } rig)
            rig.Transform.Position = new Vector3(centre.X / piles, 0, centre.Z / piles + PileViewAhead);
        return piles;
    }

    /// <summary>The one line the benchmark prints.</summary>
    public string Summary(float width, float height, QualityStep step) => string.Create(CultureInfo.InvariantCulture,
        $"render benchmark at {width}x{height}, quality {step}{(CoinsPerPile > 0 ? $", {CoinsPerPile} coins on each of {Piles} piles" : "")}: " +
        $"renderer {Renderer.MsPerFrame:F2} ms/frame ({1000 / Renderer.MsPerFrame:F0} fps; {Renderer.DrawCalls} draw calls, {Renderer.MergedCalls} merged, {Renderer.Triangles} triangles, {Renderer.Culled} culled, {Renderer.Piles} merged piles); " +
        $"naive {Naive.MsPerFrame:F2} ms/frame ({Naive.DrawCalls} draw calls, {Naive.Triangles} triangles); " +
        $"speedup {Speedup:F2}; CPU time per frame, drawing thread / all threads: renderer {Renderer.MainCpuMsPerFrame:F1} / {Renderer.CpuMsPerFrame:F1} ms, naive {Naive.MainCpuMsPerFrame:F1} / {Naive.CpuMsPerFrame:F1} ms; the renderer allocates {BytesPerFrame:F0} bytes a frame");

    /// <summary>A line per size timed: frame and CPU by each side, and the speedup.</summary>
    public string SizeTable() => string.Join('\n', Sizes.Select(r => string.Create(CultureInfo.InvariantCulture,
        $"  {r.Width}x{r.Height}: renderer {r.Renderer.MsPerFrame:F2} ms/frame, CPU {r.Renderer.CpuMsPerFrame:F1} ms; naive {r.Naive.MsPerFrame:F2} ms/frame, CPU {r.Naive.CpuMsPerFrame:F1} ms; speedup {r.Speedup:F2}")));

    public void Write(Utf8JsonWriter json, QualityStep step)
    {
        json.WriteStartObject("renderBenchmark");
        json.WriteNumber("frames", Frames);
        json.WriteString("quality", step.ToString());
        json.WriteNumber("settleSeconds", SettleSeconds);
        json.WriteNumber("coinsPerPile", CoinsPerPile);
        json.WriteNumber("piles", Piles);
        json.WriteNumber("speedup", Math.Round(Speedup, 3));
        json.WriteNumber("fps", Renderer.MsPerFrame > 0 ? Math.Round(1000 / Renderer.MsPerFrame, 1) : 0);
        json.WriteNumber("rendererBytesPerFrame", Math.Round(BytesPerFrame, 1));
        json.WriteNumber("pileCopiesWritten", PileCopiesWritten);
        WriteSide(json, "renderer", Renderer);
        WriteSide(json, "naive", Naive);
        json.WriteStartArray("sizes");
        foreach (var r in Sizes)
        {
            json.WriteStartObject();
            json.WriteNumber("width", r.Width);
            json.WriteNumber("height", r.Height);
            json.WriteNumber("speedup", Math.Round(r.Speedup, 3));
            json.WriteNumber("msPerFrame", Math.Round(r.Renderer.MsPerFrame, 3));
            json.WriteNumber("cpuMsPerFrame", Math.Round(r.Renderer.CpuMsPerFrame, 3));
            json.WriteNumber("naiveMsPerFrame", Math.Round(r.Naive.MsPerFrame, 3));
            json.WriteNumber("naiveCpuMsPerFrame", Math.Round(r.Naive.CpuMsPerFrame, 3));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static void WriteSide(Utf8JsonWriter json, string name, Side side)
    {
        json.WriteStartObject(name);
        json.WriteNumber("msPerFrame", Math.Round(side.MsPerFrame, 3));
        json.WriteNumber("cpuMsPerFrame", Math.Round(side.CpuMsPerFrame, 3));
        json.WriteNumber("drawingThreadCpuMsPerFrame", Math.Round(side.MainCpuMsPerFrame, 3));
        json.WriteNumber("drawCalls", side.DrawCalls);
        json.WriteNumber("mergedCalls", side.MergedCalls);
        json.WriteNumber("triangles", side.Triangles);
        json.WriteNumber("culled", side.Culled);
        json.WriteNumber("mergedPiles", side.Piles);
        json.WriteEndObject();
    }
}
