/*
 * Checks the local analytics log, which holds events in memory and appends them to a file, one
 * JSON object a line, when a flush is due, when asked to, or at Dispose. Each test has its own
 * temporary folder and moves a ManualTime by hand, so the one-second spacing and the time stamps
 * can be checked exactly. Results are read back from the file itself.
 */
using System.Text.Json;
using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class LocalAnalyticsTests
{
    /// <summary>
    /// A file not yet written counts as no lines, so a test can look before the first flush.
    /// </summary>
    static string[] Lines(string path) => File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();

    [Fact]
    public void EventsAreWrittenAsJsonLines_AtMostOnceASecond_AndAtStop()
    {
        using var dir = new TempFolder();
        var time = new ManualTime();
        var analytics = new LocalAnalytics(dir.Path, time);

        analytics.CustomEvent("Upgrade", "speed3;");
        time.Advance(TimeSpan.FromMilliseconds(400));
        analytics.CustomEvent("rewardedAdViewed");
        // Only 400 ms have passed, so both events stay in memory.
        analytics.FlushIfDue();
        Assert.Empty(Lines(analytics.FilePath));

        // 400 + 600 ms makes exactly one second, which already counts as due.
        time.Advance(TimeSpan.FromMilliseconds(600));
        analytics.FlushIfDue();
        Assert.Equal(2, Lines(analytics.FilePath).Length);

        analytics.CustomEvent("Upgrade", "quote \" and 糖\n");
        // No time has passed since the last write, so the third line can only come from Dispose.
        analytics.Dispose();

        // Parsing line by line proves that the newline in the last parameter was escaped; a raw
        // one would split its event over two lines.
        var events = Lines(analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, events.Length);
        Assert.Equal("2024-06-01T12:00:00.000Z", events[0].GetProperty("time").GetString());
        Assert.Equal("2024-06-01T12:00:00.400Z", events[1].GetProperty("time").GetString());
        Assert.Equal(new[] { "Upgrade", "rewardedAdViewed", "Upgrade" }, events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal("speed3;", events[0].GetProperty("parameters").GetString());
        Assert.Equal(JsonValueKind.Null, events[1].GetProperty("parameters").ValueKind);
        Assert.Equal("quote \" and 糖\n", events[2].GetProperty("parameters").GetString());
    }

    [Fact]
    public void AppendsToTheLinesOfEarlierRuns()
    {
        using var dir = new TempFolder();
        // The first log is disposed, and so written, before the second opens the same file.
        using (var first = new LocalAnalytics(dir.Path, new ManualTime())) first.CustomEvent("a");
        using (var second = new LocalAnalytics(dir.Path, new ManualTime())) second.CustomEvent("b");

        Assert.Equal(2, Lines(Path.Combine(dir.Path, LocalAnalytics.FileName)).Length);
    }

    [Fact]
    public void AnUnwritableFileNeverThrows_IsReportedOnce_AndTheLinesWaitForTheNextTry()
    {
        using var dir = new TempFolder();
        // The folder is deliberately not created yet, so both flushes below fail and must keep
        // their lines.
        string folder = Path.Combine(dir.Path, "not-yet");
        var time = new ManualTime();
        var errors = new StringWriter();
        var analytics = new LocalAnalytics(folder, time, errors);

        analytics.CustomEvent("one");
        analytics.Flush();
        analytics.CustomEvent("two");
        analytics.Flush();
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Directory.CreateDirectory(folder);
        analytics.Dispose();
        Assert.Equal(2, Lines(analytics.FilePath).Length);
    }

    [Fact]
    public void AWallClockSetBack_DoesNotHoldTheLinesBack_AndTheyStayInTheOrderTheyHappened()
    {
        using var dir = new TempFolder();
        var time = new ManualTime();
        using var analytics = new LocalAnalytics(dir.Path, time);

        analytics.CustomEvent("before");
        time.SetWallClockBack(TimeSpan.FromDays(1));
        // The wall clock now reads a day less 1.1 s earlier, while the monotonic one has gained
        // 1.1 s. Only the latter makes the flush due.
        time.Advance(TimeSpan.FromMilliseconds(1100));
        analytics.CustomEvent("after");
        analytics.FlushIfDue();

        var lines = Lines(analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "before", "after" }, lines.Select(e => e.GetProperty("name").GetString()));
        // Stamped with the wall clock as it read.
        Assert.Equal("2024-05-31T12:00:01.100Z", lines[1].GetProperty("time").GetString());
    }
}
