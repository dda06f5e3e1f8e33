namespace Sugarworks.Desktop.Tests;

/// <summary>A session recorded in the real window, with its uneven frame times, replays headless to the same farm.</summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests
{
    [WindowFact]
    public void A_window_session_with_the_autopilot_buying_replays_headless_to_the_same_money_upgrades_and_position()
    {
        var folder = Directory.CreateTempSubdirectory("sugarworks-replay-");
        string replay = Path.Combine(folder.FullName, "session.swrp");
        using var window = new GameProcess(new[] { "--seconds", "8", "--no-audio", "--autopilot", "--record", replay, "--report", GameProcess.Report });
        Assert.Equal(0, window.WaitForExit());
        var recorded = window.ReadReport();
        // The autopilot buys the first machine within five seconds, so there is a purchase to reproduce.
        Assert.NotEqual(0, recorded.GetProperty("purchases").GetArrayLength());

        try
        {
            using var headless = new GameProcess(new[] { "--replay", replay, "--report", GameProcess.Report });
            Assert.Equal(0, headless.WaitForExit());
            var replayed = headless.ReadReport();
            foreach (var key in new[] { "money", "upgrades", "player", "stock", "purchases", "tutorial", "frames" })
                Assert.Equal(recorded.GetProperty(key).GetRawText(), replayed.GetProperty(key).GetRawText());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
