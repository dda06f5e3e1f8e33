/*
 * Checks the JSON that RunReport.Write puts out for a world with a character in it. The test
 * places the character, gives it one ingredient and completes one tutorial step, then parses the
 * written bytes and compares them with that state.
 */
using System.Numerics;
using System.Text.Json;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Player;

public class PlayerReportTests
{
    [Fact]
    public void ReportHoldsTheCharactersPlaceAndLoad_AndTheTutorialSteps()
    {
        var w = new PlayerWorld();
        w.PlaceCharacter(new Vector3(1.5f, 0f, -3.25f));
        w.Player.GetCollectable(w.NewIngredient(IngredientType.Strawberry));
        w.Game.tutorial!.CompleteStep(0);

        using var buffer = new MemoryStream();
        RunReport.Write(buffer, new RunMeter(), w.Scene, seed: 1, reloads: 0);
        using var json = JsonDocument.Parse(buffer.ToArray());
        var root = json.RootElement;

        var player = root.GetProperty("player");
        var position = player.GetProperty("position");
        Assert.Equal(1.5, position.GetProperty("x").GetDouble(), 3);
        Assert.Equal(0, position.GetProperty("y").GetDouble(), 3);
        Assert.Equal(-3.25, position.GetProperty("z").GetDouble(), 3);
        Assert.Equal(1, player.GetProperty("carried").GetInt32());

        var tutorial = root.GetProperty("tutorial");
        Assert.False(tutorial.GetProperty("complete").GetBoolean());
        // Step 0 is the one completed directly, yet step 2 is expected true as well; four steps
        // stay open, in keeping with complete being false.
        Assert.Equal(new[] { true, false, true, false, false, false },
            tutorial.GetProperty("steps").EnumerateArray().Select(e => e.GetBoolean()));
    }
}
