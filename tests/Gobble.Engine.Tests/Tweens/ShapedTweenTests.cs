/*
 * Checks the value types that tweens can interpolate and the curved paths of jumps and punches.
 * Jump and punch tests drive the shared position through the two accessors, set its start first,
 * then tick the engine by hand and compare positions or track the extremes reached. Loops of 1/60
 * s ticks finish with one larger tick, so that rounding in the summed deltas can't leave a tween
 * just short of its end.
 */
using System.Numerics;
using Gobble.Engine.Tweening;
using Xunit;

namespace Gobble.Engine.Tests.Tweening;

public class ShapedTweenTests : TweenFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no position carries over from one to the
    /// next.
    /// </summary>
    Vector3 position;

    Vector3 GetPosition() => position;
    void SetPosition(Vector3 v) => position = v;

    [Fact]
    public void Every_value_type_interpolates_between_its_ends()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var q = Quaternion.Identity;
        var c = Color.black;
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => q, v => q = v, quarterTurn, 1f).SetEase(Ease.Linear);
        // Alpha runs from 1 down to 0 while the colour channels rise, so all four meet at 0.5 half
        // way.
        Tweens.To(() => c, v => c = v, Color.white.WithAlpha(0f), 1f).SetEase(Ease.Linear);

        Run(0.5f);

        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        // Slerp: half of a quarter turn, still a unit rotation.
        var eighthTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q, eighthTurn)) > 0.99999f, $"{q} is not an eighth turn");
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
        Run(0.5f);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(q, quarterTurn)), 5);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), c);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBounce)]
    public void A_jump_rises_between_hops_and_ends_exactly_at_its_target(Ease ease)
    {
        position = new Vector3(1f, 0.5f, 0f);
        var target = new Vector3(5f, 0.5f, -2f);
        Tweens.Jump(GetPosition, SetPosition, target, 2f, 2, 1f).SetEase(ease);

        float highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            Engine.Tick(1f / 60f, 1f / 60f);
            highest = MathF.Max(highest, position.Y);
        }
        Engine.Tick(0.1f, 0.1f);

        Assert.Equal(target, position);
        // The path starts at height 0.5 and hops 2 high, so the peak is 2.5. The lower bound
        // leaves room for ticks that fall on either side of the peak.
        Assert.InRange(highest, 2.3f, 2.5f + 1e-4f);
    }

    [Fact]
    public void A_linear_jump_peaks_mid_hop_and_touches_down_between_hops()
    {
        position = Vector3.Zero;
        Tweens.Jump(GetPosition, SetPosition, new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);

        // Two hops in 1 s last 0.5 s each. At 0.25 s the first is at its top, a quarter of the way
        // along x; at 0.5 s it is back on the ground.
        Run(0.25f);
        Assert.Equal(new Vector3(1f, 2f, 0f), position);
        Run(0.25f);
        Assert.Equal(new Vector3(2f, 0f, 0f), position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_overshoots_swings_and_returns_to_its_origin(float elasticity)
    {
        position = Vector3.One;
        var punch = new Vector3(0.5f, 0.5f, 0.5f);
        Tweens.Punch(GetPosition, SetPosition, punch, 0.3f, vibrato: 10, elasticity).SetEase(Ease.Linear);

        float highest = float.MinValue, lowest = float.MaxValue;
        // 18 ticks of 1/60 s cover the 0.3 s punch.
        for (int i = 0; i < 18; i++)
        {
            Engine.Tick(1f / 60f, 1f / 60f);
            highest = MathF.Max(highest, position.X);
            lowest = MathF.Min(lowest, position.X);
        }
        Engine.Tick(0.1f, 0.1f);

        Assert.Equal(Vector3.One, position);
        // The origin of 1 plus the punch of 0.5 gives a peak near 1.5. Elasticity decides whether
        // the swing also goes below 1.
        Assert.InRange(highest, 1.4f, 1.5f + 1e-4f);
        if (elasticity > 0f) Assert.True(lowest < 0.8f, $"never swung back past the start (lowest {lowest})");
        else Assert.True(lowest >= 1f - 1e-5f, $"swung past the start with no elasticity (lowest {lowest})");
    }

    [Fact]
    public void Jump_and_punch_refuse_bad_shapes()
    {
        // Zero hops, zero vibrato and an elasticity above 1 are refused when the tween is created,
        // before any tick.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Jump(GetPosition, SetPosition, Vector3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Punch(GetPosition, SetPosition, Vector3.One, 1f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Punch(GetPosition, SetPosition, Vector3.One, 1f, 10, 1.5f));
    }
}
