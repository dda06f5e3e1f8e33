/*
 * Covers two things: how the command line selects an autopilot profile, and how whole simulated
 * games run under each one. The parsing tests only call Options.Parse and look at the options or
 * the error. The others get a started FarmWorld from Playing, advance it by scene time or frames,
 * and read purchases, tutorial steps and the character's position from the scene.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Desktop;
using Sugarworks.Player;

namespace Sugarworks.Tests.Player;

/// <summary>The autopilot's profiles: how they are asked for, how they pace the game, and where the guided one stops.</summary>
public class AutopilotProfileTests
{
    /// <summary>
    /// With the seed left at 1, two worlds given different names differ in profile alone, and two
    /// given the same name have equal inputs.
    /// </summary>
    static FarmWorld Playing(string profile, int seed = 1) =>
        new FarmWorld(seed: seed, options: new GameWorldOptions { AppKey = "test-key", Autopilot = true, AutopilotProfile = profile }).Begin();

    [Theory]
    [InlineData("best", "--autopilot")]
    [InlineData("best", "--autopilot", "--headless")]
    [InlineData("human", "--autopilot", "human")]
    [InlineData("tutorial", "--headless", "--autopilot", "Tutorial", "--seed", "3")]
    public void ThePlainFlagPlaysBest_AndAFollowingNameChoosesTheProfile(string expected, params string[] args)
    {
        // An option after the flag, such as --headless, must not be taken for a profile name, and
        // "Tutorial" has to come out in lower case.
        var options = Options.Parse(args, out var error);
        Assert.Null(error);
        Assert.True(options!.Autopilot);
        Assert.Equal(expected, options.AutopilotProfile);
    }

    [Theory]
    [InlineData("--autopilot takes best, human or tutorial, not 'fast'", "--autopilot", "fast")]
    [InlineData("--record and --replay cannot be used together", "--record", "a.swrp", "--replay", "b.swrp")]
    [InlineData("--replay plays what was recorded", "--replay", "a.swrp", "--autopilot")]
    [InlineData("--replay plays what was recorded", "--replay", "a.swrp", "--seconds", "5")]
    [InlineData("--record needs a file", "--record", "--headless")]
    public void ABadProfileOrReplayFlagSaysWhatIsWrong(string message, params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error));
        // Only the beginning is compared, so a row may give just the first words of the message.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void TheHumanPaceIsSlowerThanTheBest_ButTheSameForASeed()
    {
        var best = Playing("best");
        best.RunUntil(180);
        var human = Playing("human");
        human.RunUntil(180);
        var again = Playing("human");
        again.RunUntil(180);

        var bestLog = best.Scene.FindBehaviour<PurchaseLog_>()!.Purchases;
        var humanLog = human.Scene.FindBehaviour<PurchaseLog_>()!.Purchases;
        // Also makes sure index 1 exists in this log before the second purchase is read.
        Assert.True(humanLog.Count >= 2, "the human profile bought nothing of the opening");
        // Reaction, pauses and a swaying walk make every step of the opening later than the plain rules'.
        Assert.True(humanLog[1].Time > bestLog[1].Time, $"second purchase at {humanLog[1].Time} s, best at {bestLog[1].Time} s");
        // Compares entry by entry, so count, order and content must all match between the two
        // runs.
        Assert.Equal(humanLog, again.Scene.FindBehaviour<PurchaseLog_>()!.Purchases);
        Assert.Equal(human.Game.player.Transform.Position, again.Game.player.Transform.Position);
    }

    [Fact]
    public void TheGuidedProfileFollowsTheTutorialToItsEnd_ThenLeavesTheStickToThePlayer()
    {
        var w = Playing("tutorial");
        var tutorial = w.Game.tutorial!;
        while (!tutorial.tutorialComplete && w.Scene.Clock.Time < 180) w.Frames(30);
        // Tells the loop's two exits apart: it ends on completion or at 180 s of scene time, so a
        // stuck tutorial fails here instead of looping forever.
        Assert.True(tutorial.tutorialComplete, "the tutorial was not finished in three minutes");
        Assert.All(tutorial.stepsComplete, Assert.True);

        var autopilot = w.Scene.FindBehaviour<Autopilot_>()!;
        w.Frames(60);
        Assert.True(autopilot.Finished);
        // Nothing steers any more: the character stands where it is.
        var held = w.Game.player.Transform.Position;
        // The comparison is exact, so even a slight drift during these 120 frames fails.
        w.Frames(120);
        Assert.Equal(held, w.Game.player.Transform.Position);

        // And a key of the player moves it straight away, with no takeover to wait out.
        w.Scene.Input.Stick = new Vector2(1f, 0f);
        w.Frames(30);
        Assert.True(Vector3.Distance(held, w.Game.player.Transform.Position) > 1f);
    }
}
