using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

[Collection(GameHubCollection.Name)]
public class ScreenInterfaceTests
{
    [Theory]
    [InlineData("MoneyDisplay")]
    [InlineData("GoalLine")]
    [InlineData("Notice")]
    [InlineData("JoystickBase")]
    public void TheHudLiesOnTheScreen_NotOnAPointsGroundCanvas(string name)
    {
        var w = new FarmWorld().Begin();
        w.Frames(2);
        var element = w.Object(name);
        for (var t = element.Transform.Parent; t != null; t = t.Parent)
            Assert.Null(t.SceneObject.GetBehaviour<WorldCanvas>());
        Assert.Equal(FarmScene.ScreenCanvasName, element.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void OnlyThePointerFollowingStickIsPlacedInWindowPixels()
    {
        var w = new FarmWorld().Begin();
        var fixedNames = new List<string>();
        foreach (var t in w.Object(FarmScene.ScreenCanvasName).Transform.Children)
            if (t.SceneObject.GetBehaviour<UiElement>() is { FixedPixels: true }) fixedNames.Add(t.SceneObject.Name);
        fixedNames.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "JoystickBase", "JoystickHighlight", "JoystickKnob" }, fixedNames);
    }
}
