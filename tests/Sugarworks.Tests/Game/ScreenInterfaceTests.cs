/*
 * Checks the screen interface of a begun farm: which elements belong to the screen canvas, where
 * collected coins fly to, and how the money counter's box follows its digits. Tests that read
 * positions or sizes run frames first, so that layout has caught up with the screen size or the
 * money.
 */
using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Platform;

namespace Sugarworks.Tests.Game;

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
        // Walks up through all ancestors, since a world canvas anywhere above would place the
        // element on the ground.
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
        // Sorted so that the order of the canvas's children doesn't matter.
        fixedNames.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "JoystickBase", "JoystickHighlight", "JoystickKnob" }, fixedNames);
    }

    [Theory]
    [InlineData(1280, 666)]
    [InlineData(800, 555)]
    [InlineData(1920, 1000)]
    public void CollectedCoinsFlyToTheCountersCornerOfTheScreen(int width, int height)
    {
        var w = new FarmWorld().Begin();
        // The size is set before the frames run, because the target's place depends on it.
        w.Scene.Input.ScreenWidth = width;
        w.Scene.Input.ScreenHeight = height;
        w.Frames(2);
        var camera = w.Object("Camera").GetBehaviour<Camera>()!;
        var target = w.Game.moneyPoint.Position;
        // Where the target shows, as shares of the screen from the bottom-left corner.
        var local = Vector3.Transform(target - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        // The field of view is vertical, so the horizontal reach is this tangent times width /
        // height.
        float tanHalf = MathF.Tan(camera.FieldOfView * Rotations.DegToRad / 2);
        // Dividing by depth and by the tangent gives -1 to 1 across the view, which is then mapped
        // to 0 to 1: -0.9 becomes 0.05.
        float x = (local.X / local.Z / (tanHalf * width / height) + 1) / 2, y = (local.Y / local.Z / tanHalf + 1) / 2;
        Assert.InRange(x, 0f, 0.1f);
        Assert.InRange(y, 0.9f, 1f);
    }

    /// <summary>
    /// The cases sit on both sides of a power of ten, and zero still takes one digit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(99_999, 5)]
    [InlineData(100_000, 6)]
    [InlineData(int.MaxValue, 10)]
    public void TheCounterCountsTheDigitsOfTheMoney(int money, int digits)
    {
        Assert.Equal(digits, Sugarworks.Presentation.MoneyCounter_.Digits(money));
    }

    [Fact]
    public void TheCountersBoxGrowsWithTheDigits_TheCoinKeepingItsCorner()
    {
        var w = new FarmWorld().Begin();
        w.Frames(2);
        var panel = w.Object("MoneyDisplay").GetBehaviour<Image>()!;
        var coin = w.Object("CoinIcon").GetBehaviour<Image>()!;
        var text = w.Object("MoneyText").GetBehaviour<Label>()!;
        var counter = panel.GetBehaviour<Sugarworks.Presentation.MoneyCounter_>()!;
        // The coin's offset is measured from the panel's centre, so adding half the width gives
        // its distance from the left edge.
        var small = (panel: panel.Size, text: text.Size, coinFromLeft: coin.Offset.X + panel.Size.X / 2);

        w.Game.Money = int.MaxValue;
        w.Frames(1);
        Assert.Equal("2147483647", text.Text);
        // The box holds fittingDigits at its normal size, and each digit beyond that adds one
        // digitWidth; int.MaxValue has 10.
        float grow = (10 - counter.fittingDigits) * counter.digitWidth;
        Assert.True(grow > 0f);
        Assert.Equal(small.panel.X + grow, panel.Size.X, 3);
        Assert.Equal(small.text.X + grow, text.Size.X, 3);
        // As the panel widens by grow, the coin's offset has to drop by half of that to stay in
        // its corner.
        Assert.Equal(small.coinFromLeft, coin.Offset.X + panel.Size.X / 2, 3);
        // The label's box stays inside the panel's.
        Assert.True(text.Offset.X + text.Size.X / 2 <= panel.Size.X / 2, $"the text reaches {text.Offset.X + text.Size.X / 2}, the box {panel.Size.X / 2}");

        // Going back to two digits must restore the first size exactly, so growth can't build up
        // over repeated changes.
        w.Game.Money = 40;
        w.Frames(1);
        Assert.Equal(small.panel, panel.Size);
    }
}
