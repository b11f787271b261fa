/*
 * Compares easing curves with tabulated values, first evaluated directly and then as a tween
 * applies them over the headless host's frames. The remaining tests cover the ease used when none
 * is set and the overshoot of the back curves.
 */
namespace Helm.Tests;

public class EaseTests : EngineTest
{
    [Theory]
    [InlineData(Ease.Linear, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(Ease.InSine, new[] { 0f, 0.07612f, 0.29289f, 0.61732f, 1f })]
    [InlineData(Ease.OutSine, new[] { 0f, 0.38268f, 0.70711f, 0.92388f, 1f })]
    [InlineData(Ease.InOutSine, new[] { 0f, 0.14645f, 0.5f, 0.85355f, 1f })]
    [InlineData(Ease.InQuad, new[] { 0f, 0.0625f, 0.25f, 0.5625f, 1f })]
    [InlineData(Ease.OutQuad, new[] { 0f, 0.4375f, 0.75f, 0.9375f, 1f })]
    [InlineData(Ease.InOutQuad, new[] { 0f, 0.125f, 0.5f, 0.875f, 1f })]
    [InlineData(Ease.InBack, new[] { 0f, -0.06414f, -0.08770f, 0.18259f, 1f })]
    [InlineData(Ease.OutBack, new[] { 0f, 0.81741f, 1.08770f, 1.06414f, 1f })]
    [InlineData(Ease.OutElastic, new[] { 0f, 0.91161f, 1.01562f, 1.00552f, 1f })]
    public void EachEaseFollowsItsFormulaAndATweenFollowsItsEase(Ease ease, float[] expected)
    {
        float[] at = [0f, 0.25f, 0.5f, 0.75f, 1f];
        Assert.Equal(expected, at.Select(t => MathF.Round(EaseCurve.Evaluate(ease, t), 5)));

        var values = new List<float>();
        Tweens.Float(10f, 20f, 1f, values.Add).SetEase(ease);
        // The six frames outlast the one-second tween, yet four values are expected: a finished
        // tween must not call its setter again. InQuad, for example, gives 10.625, 12.5, 15.625
        // and 20.
        Frames(6, 0.25f);
        Assert.Equal(expected.Skip(1).Select(k => MathF.Round(10f + (10f * k), 3)), values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void UnsetEaseFollowsTheLibraryDefault()
    {
        // 0.75 is OutQuad's value at the halfway point; once the default is Linear, the same point
        // gives 0.5.
        Assert.Equal(0.75f, EaseCurve.Evaluate(Ease.Unset, 0.5f));
        Tweens.defaultEase = Ease.Linear;
        var values = new List<float>();
        Tweens.Float(0f, 1f, 1f, values.Add);
        Frames(1, 0.5f);
        Assert.Equal([0.5f], values);
    }

    [Fact]
    public void OvershootSetsHowFarTheBackCurvesSwing()
    {
        // Without overshoot the curve is a plain cubic: 1 - 0.5³ = 0.875.
        Assert.Equal(0.875f, EaseCurve.Evaluate(Ease.OutBack, 0.5f, overshoot: 0f), 5);
        Assert.True(EaseCurve.Evaluate(Ease.OutBack, 0.5f, overshoot: 3f) > EaseCurve.Evaluate(Ease.OutBack, 0.5f));
    }
}
