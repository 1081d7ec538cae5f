/*
 * Checks the easing formulas and how tweens choose them. Two theories call Easing.Evaluate
 * directly, one at the ends of each curve and one at points with known values, and two facts go
 * through a tween to check the default ease and the refusal of an undefined one.
 */
using Gobble.Engine.Tweening;
using Xunit;

namespace Gobble.Engine.Tests.Tweening;

public class EaseTests : TweenFixture
{
    /// <summary>
    /// The cases come from the enum itself, so a newly added ease is tested at its ends without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    // The ends are exact by construction; this checks the formulas themselves meet them, with no jump.
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curves_run_continuously_into_both_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The tolerance leaves room for steep curves: OutCirc at 1e-6 is already about 0.0014.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The values can be worked out by hand: InQuad at 0.5 is 0.5 squared, 0.25, and OutQuad
    /// mirrors it as 1 - 0.25 = 0.75. Back and elastic curves leave the range 0 to 1 on purpose, so
    /// results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.4726563f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Curves_match_known_midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void A_tween_that_names_no_ease_uses_out_quad()
    {
        var p = new Probe();
        var tween = Tweens.To(p.Get, p.Set, 10f, 1f);

        Run(0.5f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Halfway through, out-quad gives 1 - 0.5 * 0.5 = 0.75 of the way to 10; a linear tween
        // would be at 5.
        Assert.Equal(7.5f, p.value, 4);
    }

    [Fact]
    public void An_unknown_ease_is_refused_when_set()
    {
        var p = new Probe();
        var tween = Tweens.To(p.Get, p.Set, 1f, 1f);

        // The cast makes a value the enum does not define, and it must fail in SetEase, not later
        // while the tween runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)999));
    }
}
