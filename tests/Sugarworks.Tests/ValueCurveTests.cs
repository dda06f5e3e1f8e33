using Sugarworks.Platform;

namespace Sugarworks.Tests;

public class ValueCurveTests
{
    // Tangents differ on each side so a wrong span scaling or a swapped in/out tangent shows.
    static ValueCurve KnownCurve() => new(
        new Keyframe(2f, 5f, InTangent: 1f, OutTangent: 1f),
        new Keyframe(0f, 1f, InTangent: 0f, OutTangent: 2f),
        new Keyframe(4f, 5f, InTangent: 0f, OutTangent: 0f));

    [Theory]
    [InlineData(0f, 1f)]        // at the first key
    [InlineData(2f, 5f)]        // at an inner key
    [InlineData(4f, 5f)]        // at the last key
    [InlineData(0.5f, 2.09375f)] // a quarter into the first segment
    [InlineData(1f, 3.25f)]     // middle of the first segment: 0.5·1 + 0.125·2·2 + 0.5·5 − 0.125·2·1
    [InlineData(3f, 5.25f)]     // middle of the second segment bulges above both keys
    [InlineData(-1f, 1f)]       // before the keys: first value
    [InlineData(100f, 5f)]      // after the keys: last value
    public void EvaluatesHermiteSegmentsWithTangentsScaledByTheKeyInterval(float t, float expected)
    {
        Assert.Equal(expected, KnownCurve().Evaluate(t), 4);
    }

    [Fact]
    public void LinearKeysGiveStraightSegments()
    {
        var curve = ValueCurve.Linear((0f, 0f), (1f, 10f), (3f, 0f));
        for (float t = 0f; t <= 3f; t += 0.125f)
        {
            float expected = t <= 1f ? 10f * t : 10f - 5f * (t - 1f);
            Assert.Equal(expected, curve.Evaluate(t), 4);
        }
        Assert.Equal(7.5f, ValueCurve.Linear(0f, 5f, 1f, 10f).Evaluate(0.5f), 5);
    }

    [Fact]
    public void FlatTangentsGiveAnSBetweenTwoKeys()
    {
        var curve = new ValueCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.84375f, curve.Evaluate(0.75f), 5);
        // Leaves and arrives flat: a small step from either end barely moves the value.
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
        Assert.True(curve.Evaluate(0.99f) > 0.999f);
    }

    [Fact]
    public void SmoothCurvePassesThroughItsKeysWithoutOvershootingAPeak()
    {
        var curve = ValueCurve.Smooth((0f, 0f), (1f, 10f), (2f, 0f), (3f, 20f), (5f, 30f));
        Assert.Equal(10f, curve.Evaluate(1f), 5);
        Assert.Equal(0f, curve.Evaluate(2f), 5);
        Assert.Equal(30f, curve.Evaluate(5f), 5);
        for (float t = 0f; t <= 2f; t += 0.05f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, 0f, 10f);
        }
        // The inner key of a rising run keeps the slope between its neighbours: no flat shelf at (3, 20).
        Assert.Equal(10f, curve.Keys[3].InTangent, 5); // (30 − 0) ÷ (5 − 2)
        Assert.True(curve.Evaluate(3.1f) > curve.Evaluate(3f));
    }

    [Fact]
    public void InfiniteTangentHoldsAndKeysAtTheSameTimeJump()
    {
        var curve = new ValueCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 2f),
            new Keyframe(1f, 8f),
            new Keyframe(2f, 8f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(8f, curve.Evaluate(1f));
        Assert.Equal(8f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void CopySharesNoKeysWithItsOriginal()
    {
        var original = ValueCurve.Linear(0f, 0f, 1f, 10f);
        var copy = original.Copy();
        copy.AddKey(0.5f, 100f);
        copy.RemoveKey(0);
        Assert.Equal(2, original.KeyCount);
        Assert.Equal(5f, original.Evaluate(0.5f), 5);
        Assert.Equal(100f, copy.Evaluate(0.5f), 5);

        original.AddKey(2f, -4f);
        Assert.Equal(2, copy.KeyCount);
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        Assert.Equal(0f, new ValueCurve().Evaluate(0.3f));
        Assert.Equal(42f, ValueCurve.Constant(42f).Evaluate(-3f));
        Assert.Equal(42f, ValueCurve.Constant(42f).Evaluate(3f));
    }
}
