/*
 * Plays the farm with the autopilot on and checks the outcome through game state, the JSON run
 * report and the character's movement. One test lets it run for four minutes of scene time and
 * counts income and buildings; the other interrupts it with stick input and waits for it to
 * resume. Both start from Autopiloted, and Report turns a scene into parsed JSON.
 */
using System.Numerics;
using System.Text.Json;
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Platform;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

/// <summary>The built-in player on a fresh farm, judged by what a player would see.</summary>
public class AutopilotTests
{
    static FarmWorld Autopiloted() =>
        new FarmWorld(options: new GameWorldOptions { AppKey = "test-key", Autopilot = true }).Begin();

    [Fact]
    public void AFreshStart_BuysWithinHalfAMinute_ThenEarnsAndBuysMore()
    {
        var w = Autopiloted();
        w.RunUntil(30);
        Assert.Equal(1, w.Game.upgrades.machinesUnlocked);

        // Money rises only when the character collects coins that customers paid.
        int rises = 0, last = w.Game.Money;
        while (w.Scene.Clock.Time < 240)
        {
            // Single frames keep income and spending apart: a gain of 5 followed by a purchase for
            // 5 within a longer step would look like no change.
            w.Frames(1);
            if (w.Game.Money > last) rises++;
            last = w.Game.Money;
        }
        var u = w.Game.upgrades;
        Assert.True(rises > 0, "no coins collected");
        int unlocked = u.machinesUnlocked + u.trucksUnlocked + u.strawberryTreesUnlocked + u.orangeTreesUnlocked + u.blueberryTreesUnlocked;
        // The start money buys two things at most; the rest was earned.
        Assert.True(unlocked >= 3, $"only {unlocked} buildings after four minutes");

        var report = Report(w.Scene);
        var purchases = report.GetProperty("purchases").EnumerateArray().ToList();
        Assert.Equal("machine 1", purchases[0].GetProperty("what").GetString());
        Assert.True(purchases[0].GetProperty("t").GetDouble() < 30);
        // At least, not equal, because the report may list purchases outside the five building
        // counts summed above.
        Assert.True(purchases.Count >= unlocked);
        Assert.Equal(0, report.GetProperty("autopilot").GetProperty("recycled").GetInt32());
    }

    [Fact]
    public void ThePlayersOwnStickTakesOver_AndTheAutopilotComesBackAfterwards()
    {
        var w = Autopiloted();
        w.RunUntil(1);
        var autopilot = w.Scene.FindBehaviour<Autopilot_>()!;
        // The autopilot must be busy beforehand, or finding no task after the stick moves would
        // prove nothing.
        Assert.NotEqual(AutopilotTask.None, autopilot.CurrentTask);

        var player = w.Game.player;
        var from = player.Transform.Position;
        w.Scene.Input.Stick = new Vector2(0f, -1f);
        w.Frames(30);
        // Straight towards the camera, as the keys say, whatever the autopilot had in mind.
        var walked = player.Transform.Position - from;
        Assert.True(walked.Z < -1f && MathF.Abs(walked.X) < 0.05f, $"walked {walked}");
        Assert.Equal(AutopilotTask.None, autopilot.CurrentTask);

        w.Scene.Input.Stick = Vector2.Zero;
        // The first 60 frames after release are left for settling; the next 60 must show no
        // movement, so control is not handed back at once.
        w.Frames(60);
        var held = player.Transform.Position;
        w.Frames(60);
        Assert.Equal(held, player.Transform.Position);

        w.RunUntil(w.Scene.Clock.Time + 3);
        Assert.NotEqual(AutopilotTask.None, autopilot.CurrentTask);
    }

    static JsonElement Report(Scene scene)
    {
        // Goes through the written bytes, so the assertions see what a reader of the report would.
        // Clone detaches the returned element from its document.
        using var stream = new MemoryStream();
        RunReport.Write(stream, new RunMeter(), scene, seed: 1, reloads: 0);
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }
}
