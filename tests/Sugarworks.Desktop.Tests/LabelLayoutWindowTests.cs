using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sugarworks.Desktop.Tests;

/// <summary>
/// The farm's text in a real window, as the painters laid it out: on a mid-game and a whole-farm
/// save, at three window sizes, close up and zoomed out to the whole farm, no two texts drawn
/// cover each other and none leaves the play area.
/// </summary>
[Collection(WindowCollection.Name)]
public class LabelLayoutWindowTests
{
    const string MidGame = "{\"money\":26,\"upgrades\":{\"shelfsUnlocked\":3,\"machinesUnlocked\":3,\"trucksUnlocked\":2,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":2,\"machineSpeedLevel\":1,\"unloadSpeedLevel\":2,\"machineItensLevel\":2,\"holdItensLevel\":2,\"characterSpeedLevel\":3,\"maxLevel\":10}}";
    const string WholeFarm = "{\"money\":3826,\"upgrades\":{\"shelfsUnlocked\":6,\"machinesUnlocked\":6,\"trucksUnlocked\":3,\"strawberryTreesUnlocked\":4,\"orangeTreesUnlocked\":4,\"blueberryTreesUnlocked\":4,\"machineSpeedLevel\":9,\"unloadSpeedLevel\":9,\"machineItensLevel\":9,\"holdItensLevel\":9,\"helpersLevel\":7,\"characterSpeedLevel\":9,\"maxLevel\":10}}";

    static readonly (int Width, int Height)[] Sizes = [(800, 600), (1280, 720), (2560, 1440)];

    public static IEnumerable<object[]> Screens()
    {
        foreach (var save in new[] { "mid-game", "whole farm" })
            foreach (var (w, h) in Sizes)
                foreach (var zoom in new[] { "default", "1" })
                    yield return [save, w, h, zoom];
    }

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void No_two_texts_overlap_and_none_leaves_the_screen(string save, int width, int height, string zoom)
    {
        var data = Directory.CreateTempSubdirectory("sugarworks-labels-").FullName;
        try
        {
            WriteSave(data, save == "mid-game" ? MidGame : WholeFarm, zoom == "default" ? null : zoom);
            using var game = new GameProcess(new[] { "--no-audio", "--width", Num(width), "--height", Num(height), "--seconds", "1.5", "--report", GameProcess.Report }, dataDir: data);
            Assert.True(game.WaitForExit() == 0, game.Errors);
            var labels = game.ReadReport().GetProperty("labels");
            float areaW = labels.GetProperty("areaWidth").GetSingle(), areaH = labels.GetProperty("areaHeight").GetSingle();
            var shown = labels.GetProperty("shown").EnumerateArray().Select(Text.Of).ToList();

            // The money counter, the goal line and the farm's own labels are there to be checked: close up the
            // shop's sign at least, the whole farm shows the price points' names, levels and prices.
            Assert.Contains(shown, t => t.Kind == "Screen" && t.Words.StartsWith("Next:", StringComparison.Ordinal));
            Assert.True(shown.Count(t => t.Kind != "Screen") >= (zoom == "default" ? 1 : 8), $"only {shown.Count} texts shown: {string.Join(", ", shown.Select(t => t.Words))}");
            foreach (var t in shown)
                Assert.True(t.X >= -0.5f && t.Y >= -0.5f && t.X + t.W <= areaW + 0.5f && t.Y + t.H <= areaH + 0.5f,
                    $"\"{t.Words}\" ({t.X}, {t.Y}, {t.W}×{t.H}) leaves the {areaW}×{areaH} play area");
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                    Assert.False(shown[i].Overlaps(shown[j]), $"\"{shown[i].Words}\" {shown[i]} covers \"{shown[j].Words}\" {shown[j]}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void WriteSave(string folder, string record, string? zoom)
    {
        var settings = new JsonObject { ["saveObject"] = record, ["TutorialComplete"] = 1, ["controlsSeen"] = 1 };
        for (int step = 0; step < 6; step++) settings["step" + step] = 1;
        if (zoom != null) settings["cameraZoom"] = zoom;
        File.WriteAllText(Path.Combine(folder, "settings.json"), settings.ToJsonString());
    }

    /// <summary>One text as the report gives it; rectangles that only touch (within rounding) do not cover each other.</summary>
    sealed record Text(string Words, string Kind, float X, float Y, float W, float H)
    {
        public static Text Of(JsonElement e) => new(e.GetProperty("text").GetString()!, e.GetProperty("kind").GetString()!,
            e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle());

        public bool Overlaps(Text o) =>
            MathF.Min(X + W, o.X + o.W) - MathF.Max(X, o.X) > 0.5f && MathF.Min(Y + H, o.Y + o.H) - MathF.Max(Y, o.Y) > 0.5f;

        public override string ToString() => $"({X}, {Y}, {W}×{H})";
    }
}
