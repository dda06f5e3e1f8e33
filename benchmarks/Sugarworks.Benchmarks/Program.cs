using System.Diagnostics;
using System.Globalization;
using Sugarworks.Benchmarks;

// Runs every benchmark (or those whose name contains an argument) and prints
// microseconds and bytes allocated per frame. Release builds only give honest figures.
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => args.Length == 0 || args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

const int Frames = 3000;
foreach (var b in benchmarks)
{
    b.Setup();
    for (int i = 0; i < 600; i++) b.Frame();
    var samples = new List<double>();
    long allocated = 0;
    for (int run = 0; run < 3; run++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) b.Frame();
        sw.Stop();
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        samples.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / Frames);
    }
    samples.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{b.Name,-50} {samples[1],10:F2} us/frame  {allocated / (3.0 * Frames),10:F1} bytes/frame"));
}
