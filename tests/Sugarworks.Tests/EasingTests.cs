using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Progress outside [0, 1] is held at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
    }

    // Reference values from the standard formulas; the in-out ones are checked in both halves.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutCubic, 0.3f, 0.657f)]
    [InlineData(Ease.InCubic, 0.3f, 0.027f)]
    [InlineData(Ease.OutBack, 0.3f, 0.9071323f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0464506f)] // overshoots past the end before settling
    [InlineData(Ease.InSine, 0.3f, 0.1089935f)]
    [InlineData(Ease.InOutSine, 0.3f, 0.2061074f)]
    [InlineData(Ease.InOutSine, 0.8f, 0.9045085f)]
    [InlineData(Ease.InOutQuad, 0.3f, 0.18f)]
    [InlineData(Ease.InOutQuad, 0.8f, 0.92f)]
    [InlineData(Ease.InOutCirc, 0.3f, 0.1f)]
    [InlineData(Ease.InOutCirc, 0.8f, 0.9582576f)]
    [InlineData(Ease.InOutBounce, 0.3f, 0.045f)]
    [InlineData(Ease.InOutBounce, 0.8f, 0.88625f)]
    public void TweenFollowsTheStandardFormula(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

        // Through a real tween: one frame of t seconds on a one-second flight from 0 to 1.
        var scene = TestScenes.New();
        var obj = scene.CreateObject("eased");
        scene.Begin();
        scene.Tweens.MoveLocalAxis(obj.Transform, Axis.X, 1f, 1f).SetEase(ease);
        scene.Tick(t);
        Assert.Equal(expected, obj.Transform.LocalPosition.X, 4);
    }
}
