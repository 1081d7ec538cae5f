/*
 * Measures managed allocations of the tween engine, first while many tweens run and then while
 * tweens are started and finished. Both tests warm up before measuring, so that setup work and
 * pool growth fall outside the measured stretch. The values driven don't matter, which is why many
 * tweens share the same fields.
 */
using System.Numerics;
using Gobble.Engine.Tweening;
using Xunit;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Tweening;

// Correctness, not timing: the steady frame must not touch the managed heap.
[Collection(TestCollections.Alone)]
public class TweenAllocationTests : TweenFixture
{
    float f;
    Vector3 v;
    Quaternion q = Quaternion.Identity;
    Color c;
    int completions;
    /// <summary>
    /// These delegates are made once in the constructor. A lambda capturing the instance at each
    /// call would allocate and spoil the count.
    /// </summary>
    readonly Func<float> getF;
    readonly Action<float> setF;
    readonly Func<Vector3> getV;
    readonly Action<Vector3> setV;

    public TweenAllocationTests()
    {
        getF = () => f;
        setF = x => f = x;
        getV = () => v;
        setV = x => v = x;
    }

    [Fact]
    public void Ticking_200_running_tweens_allocates_nothing()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        for (int i = 0; i < 200; i++)
        {
            // Durations run from 0.5 s to 1.1 s, and the kind, ease and loop type change with i,
            // so many combinations are mixed.
            float d = 0.5f + i % 7 * 0.1f;
            var ease = (Ease)(i % Enum.GetValues<Ease>().Length);
            Tween tween = (i % 7) switch
            {
                0 => Tweens.To(getF, setF, 10f, d),
                1 => Tweens.To(getV, setV, Vector3.One, d),
                2 => Tweens.To(() => q, x => q = x, turn, d),
                3 => Tweens.To(() => c, x => c = x, Color.white, d).SetUpdate(unscaled: true),
                4 => Tweens.Jump(getV, setV, Vector3.UnitX, 1f, 2, d),
                5 => Tweens.Punch(getV, setV, Vector3.One, d),
                _ => Tweens.To(getF, setF, 1f, d).OnUpdate(() => completions++),
            };
            tween.SetEase(ease).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).SetTarget(this);
        }
        // 100 ticks are about 1.67 s, longer than the longest tween, so each has started and
        // looped at least once before measuring.
        for (int i = 0; i < 100; i++) Engine.Tick(1f / 60f, 1f / 60f);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++) Engine.Tick(1f / 60f, 1f / 60f);
        });

        Assert.Equal(0L, allocated);
        Assert.Equal(200, Engine.ActiveCount);
        // This counter is raised by update handlers here; a value above 0 shows that handlers ran.
        Assert.True(completions > 0);
    }

    [Fact]
    public void Starting_and_finishing_tweens_reuses_pooled_objects()
    {
        Action done = () => completions++;
        void Round()
        {
            for (int i = 0; i < 50; i++)
            {
                Tweens.To(getF, setF, 1f, 0.1f).OnComplete(done);
                Tweens.Punch(getV, setV, Vector3.One, 0.1f);
                Tweens.Jump(getV, setV, Vector3.One, 1f, 1, 0.1f).OnComplete(done);
            }
            // Ten ticks of 0.02 s make 0.2 s, so the 0.1 s tweens all end and can be reused in the
            // next round.
            for (int i = 0; i < 10; i++) Engine.Tick(0.02f, 0.02f);
        }
        for (int i = 0; i < 3; i++) Round();

        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // 3 warm-up and 20 measured rounds each complete 100 tweens with a handler: 50 plain and
        // 50 jumps.
        Assert.Equal(23 * 100, completions);
        Assert.Equal(0, Engine.ActiveCount);
    }
}
