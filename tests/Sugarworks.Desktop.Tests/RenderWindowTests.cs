using System.Text.Json;

namespace Sugarworks.Desktop.Tests;

/// <summary>The window's render figures, its quality choice and the render benchmark, in a real window.</summary>
[Collection(WindowCollection.Name)]
public class RenderWindowTests
{
    static GameProcess Start(params string[] args) => new(new[] { "--no-audio" }.Concat(args));

    static void Finish(GameProcess game)
    {
        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}; errors:\n{game.Errors}");
    }

    [WindowFact]
    public void The_benchmark_times_the_held_frame_by_the_renderer_and_by_its_naive_form_with_coins_on_every_pile()
    {
        using var game = Start("--bench-render", "8", "--bench-coins", "60", "--quality", "low", "--report", GameProcess.Report);
        Finish(game);
        var bench = game.ReadReport().GetProperty("renderBenchmark");
        var renderer = bench.GetProperty("renderer");
        var naive = bench.GetProperty("naive");
        Assert.Equal(8, bench.GetProperty("frames").GetInt32());
        Assert.Equal(60, bench.GetProperty("coinsPerPile").GetInt32());
        Assert.True(bench.GetProperty("piles").GetInt32() >= 1);
        Assert.True(renderer.GetProperty("msPerFrame").GetDouble() > 0);
        Assert.True(naive.GetProperty("msPerFrame").GetDouble() > 0);
        // Sixty coins on a pile are drawn as one piece by the renderer and one by one by the naive form.
        Assert.True(naive.GetProperty("drawCalls").GetInt32() > renderer.GetProperty("drawCalls").GetInt32() + 60,
            $"naive {naive.GetProperty("drawCalls")} draw calls, renderer {renderer.GetProperty("drawCalls")}");
        Assert.Equal(0, naive.GetProperty("mergedCalls").GetInt32());
        Assert.Equal(0, naive.GetProperty("culled").GetInt32());
        double speedup = bench.GetProperty("speedup").GetDouble();
        // The report rounds the speedup and each frame time on their own: their ratio agrees to a few thousandths,
        // and two places of rounding can still split them across a boundary (1.1454 against 1.145).
        double ratio = naive.GetProperty("msPerFrame").GetDouble() / renderer.GetProperty("msPerFrame").GetDouble();
        Assert.True(Math.Abs(ratio - speedup) <= 0.01 * ratio, $"speedup {speedup}, frame times' ratio {ratio}");
        Assert.Contains("speedup", game.Output, StringComparison.Ordinal);
        // The window's own size comes first in the table by size, with the same figures.
        var first = bench.GetProperty("sizes")[0];
        Assert.Equal(1280, first.GetProperty("width").GetInt32());
        Assert.Equal(720, first.GetProperty("height").GetInt32());
        Assert.Equal(speedup, first.GetProperty("speedup").GetDouble(), 3);
        Assert.Equal(renderer.GetProperty("cpuMsPerFrame").GetDouble(), first.GetProperty("cpuMsPerFrame").GetDouble(), 3);
        Assert.Contains("1280x720: renderer", game.Output, StringComparison.Ordinal);
        // Over some seventy frames of the held scene each pile's stacks were laid once, not once a frame: sixty
        // coins on a pile three by three are nine columns, written once each however tall.
        int piles = bench.GetProperty("piles").GetInt32();
        long written = bench.GetProperty("pileCopiesWritten").GetInt64();
        Assert.InRange(written, 9L * piles, 9L * piles + 200);
    }

    [WindowFact]
    public void The_report_gives_frame_percentiles_the_rate_and_the_start_up_time()
    {
        using var game = Start("--seconds", "2", "--report", GameProcess.Report);
        Finish(game);
        var report = game.ReadReport();
        var ms = report.GetProperty("frameMs");
        double p50 = ms.GetProperty("p50").GetDouble(), p95 = ms.GetProperty("p95").GetDouble();
        double p99 = ms.GetProperty("p99").GetDouble(), max = ms.GetProperty("max").GetDouble();
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= p99 && p99 <= max, $"p50 {p50}, p95 {p95}, p99 {p99}, max {max}");
        // Two seconds of play: the second one's frames are settled ones.
        Assert.InRange(ms.GetProperty("maxAfterFirstSecond").GetDouble(), 0.01, max);
        // Every frame the game ran was timed (no pause in this run); a frame counts at most a tenth of a second.
        Assert.Equal(report.GetProperty("frames").GetInt64(), ms.GetProperty("frames").GetInt64());
        Assert.True(ms.GetProperty("frames").GetInt64() >= 20);
        Assert.InRange(report.GetProperty("fps").GetDouble(), 1, 70);
        Assert.InRange(report.GetProperty("firstFrameSeconds").GetDouble(), 0.01, 60);
        // The process's CPU per frame: the drawing thread alone spends something on every frame, and no
        // machine this runs on has a thousand cores busy for a whole frame.
        Assert.InRange(report.GetProperty("cpuMsPerFrame").GetDouble(), 0.05, 1000 * p99);
    }

    [WindowFact]
    public void The_rasteriser_gets_at_most_eight_threads_unless_the_player_chose_a_number()
    {
        foreach (string? own in new[] { null, "3" })
        {
            using var game = new GameProcess(new[] { "--no-audio", "--seconds", "0.3", "--report", GameProcess.Report },
                new Dictionary<string, string?> { ["LP_NUM_THREADS"] = own });
            Finish(game);
            var threads = game.ReadReport().GetProperty("window").GetProperty("rasterThreads");
            if (!OperatingSystem.IsLinux())
                Assert.Equal(JsonValueKind.Null, threads.ValueKind);
            else
                Assert.Equal(own != null ? int.Parse(own) : Math.Min(Environment.ProcessorCount, 8), threads.GetInt32());
        }
    }

    [WindowFact]
    public void Quality_flags_choose_the_step_drawn_and_are_remembered()
    {
        using var game = Start("--seconds", "0.5", "--quality", "low", "--msaa", "2", "--report", GameProcess.Report);
        Finish(game);
        var window = game.ReadReport().GetProperty("window");
        Assert.Equal("off@0.7", window.GetProperty("quality").GetString());
        Assert.False(window.GetProperty("multisampled").GetBoolean());
        using var stored = JsonDocument.Parse(File.ReadAllText(game.Path("data/settings.json")));
        Assert.Equal("low", stored.RootElement.GetProperty("quality").GetString());
        Assert.Equal(2, stored.RootElement.GetProperty("msaa").GetInt32());
    }
}
