using System.Diagnostics;
using System.Globalization;
using Sugarworks.Benchmarks;

// Runs every benchmark (or those whose name contains an argument) and prints, per scenario, the
// microseconds a frame takes over several timed runs (min / median / max, so a noisy machine
// shows as a wide spread) and the bytes a steady frame allocates. Release builds only give
// honest figures.
// --alloc also lists, per scenario, the types its timed frames allocate most (over ten times
// the frames, as the runtime samples one allocation in about 100 KB).
bool listAllocations = args.Contains("--alloc");
args = args.Where(a => a != "--alloc").ToArray();
using var allocationTypes = listAllocations ? new AllocationTypes() : null;
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => args.Length == 0 || args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

const int WarmupFrames = 600;
int Frames = listAllocations ? 30000 : 3000;
const int Runs = 7;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{"scenario",-50} {"us/frame min",12} {"median",8} {"max",8} {"bytes/frame",12}   ({Runs} runs of {Frames} frames)"));
foreach (var b in benchmarks)
{
    b.Setup();
    for (int i = 0; i < WarmupFrames; i++) b.Frame();
    allocationTypes?.Start();
    var samples = new double[Runs];
    long allocated = 0;
    for (int run = 0; run < Runs; run++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) b.Frame();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        samples[run] = seconds * 1e6 / Frames;
    }
    allocationTypes?.Stop();
    Array.Sort(samples);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{b.Name,-50} {samples[0],12:F2} {samples[Runs / 2],8:F2} {samples[^1],8:F2} {allocated / (double)(Runs * Frames),12:F1}"));
    if (allocationTypes != null)
        foreach (var (type, count) in allocationTypes.Top(12)) Console.WriteLine($"    {count,6} x 100 KB  {type}");
}
