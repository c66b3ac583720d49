/*
 * Checks Easing.Evaluate in two ways: properties that must hold for every Ease value, and single
 * points compared with worked results. The curves for the first kind come from the enum itself, so
 * a new member is covered without changes here.
 */
using Orvik.Engine.Tweening;

namespace Orvik.Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EveryCurveStartsAtZeroEndsAtOneAndClampsOutside(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 4);
        // Compared without a tolerance, unlike the two ends above: outside 0 to 1 the result must
        // be exact, and NaN counts as 0.
        Assert.Equal(0, Easing.Evaluate(ease, -3));
        Assert.Equal(1, Easing.Evaluate(ease, 7));
        Assert.Equal(0, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// For example InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and InExpo at 0.5 is 2 to the power −5
    /// = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void CurvesMatchTheirFormulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Only the input is clamped, not the result, so these curves may pass 1 on their way.
    /// </summary>
    [Fact]
    public void BackAndElasticOvershootAndUnknownNumbersAreLinear()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1);
        Assert.Equal(0.3f, Easing.Evaluate((Ease)99, 0.3f));
        Assert.Equal(0.3f, Easing.Evaluate((Ease)(-4), 0.3f));
    }
}
