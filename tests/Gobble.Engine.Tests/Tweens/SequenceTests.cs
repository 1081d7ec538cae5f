/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline, and how looping,
 * killing and misuse act on its parts. Probes hold the driven values and count handler calls,
 * while the inherited Run ticks the engine by hand in 0.25 s steps, so the value at a given time
 * can be worked out on paper. Each timeline is built before the first tick, because a sequence
 * refuses new parts once it has run. Linear easing is set wherever a midway value is compared.
 */
using Gobble.Engine.Tweening;
using Xunit;

namespace Gobble.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    [Fact]
    public void Appended_parts_play_one_after_another_with_intervals_and_callbacks()
    {
        var x = new Probe();
        var y = new Probe(7f);
        int called = 0, done = 0;
        // Timeline: x runs from 0 to 1 s, the gap lasts until 1.5 s, the callback sits at 1.5 s,
        // and y runs from 1.5 to 2.5 s.
        Tweens.Sequence()
            .Append(x.To(10f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => called++)
            .Append(y.To(5f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => done++);

        Run(0.5f);
        Assert.Equal(5f, x.value, 4);
        Assert.Equal(7f, y.value);

        Run(0.75f);
        Assert.Equal((10f, 1, 0), (x.value, x.completed, called));

        y.value = 1f; // not read until its part begins
        Run(0.25f);
        Assert.Equal(1, called);
        // At 2 s y is half way from 1 to 5, so 3. Had its start been read on appending, when it
        // held 7, it would be 6.
        Run(0.5f);
        Assert.Equal(3f, y.value, 4);
        Run(0.5f);
        Assert.Equal((5f, 1, 1, 1), (y.value, y.completed, called, done));
        Assert.Equal(0, Engine.ActiveCount);
    }

    [Fact]
    public void Join_and_insert_place_parts_beside_others()
    {
        var a = new Probe();
        var b = new Probe();
        var c = new Probe();
        int at = 0;
        // Join starts b together with a, so a spans 0 to 1 s, b 0 to 2 s and c 1.5 to 2 s. The
        // latest end gives a Duration of 2, not the sum of the parts.
        var seq = Tweens.Sequence()
            .Append(a.To(10f, 1f).SetEase(Ease.Linear))
            .Join(b.To(10f, 2f).SetEase(Ease.Linear))
            .Insert(1.5f, c.To(10f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.75f, () => at++);

        Assert.Equal(2f, seq.Duration);
        Run(0.75f);
        Assert.Equal((7.5f, 3.75f, 0f, 1), (a.value, b.value, c.value, at));
        Run(1f);
        Assert.Equal((10f, 8.75f, 5f), (a.value, b.value, c.value));
    }

    [Fact]
    public void Restart_loops_rewind_every_part_and_refire_callbacks()
    {
        var x = new Probe();
        int calls = 0, done = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(x.To(10f, 1f).SetEase(Ease.Linear))
            .Append(x.To(20f, 1f).SetEase(Ease.Linear)) // starts from 10, where the first part left it
            .SetLoops(2, LoopType.Restart)
            .OnComplete(() => done++);

        Run(1.5f);
        Assert.Equal(15f, x.value, 4);
        // At 2.5 s the first part runs from 0 again although x had reached 20, so a new loop must
        // put back the recorded starts.
        Run(1f); // 0.5 s into the second loop
        Assert.Equal(5f, x.value, 4);
        Assert.Equal(2, calls);
        Run(1.5f);
        Assert.Equal((20f, 2, 1), (x.value, calls, done));
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards()
    {
        var x = new Probe();
        int passes = 0;
        Tweens.Sequence()
            .Append(x.To(10f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => passes++)
            .SetLoops(2, LoopType.Yoyo);

        // 1.25 s is 0.25 s into the backward loop, hence 7.5. The callback at 0.5 s is met again
        // at 1.5 s.
        Run(1.25f);
        Assert.Equal(7.5f, x.value, 4);
        Run(0.5f);
        Assert.Equal(2.5f, x.value, 4);
        Assert.Equal(2, passes); // passed on the way out and on the way back
        Run(0.5f);
        Assert.Equal(0f, x.value);
    }

    [Fact]
    public void Killing_with_completion_plays_out_the_rest_of_the_timeline()
    {
        var a = new Probe();
        var b = new Probe();
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(a.To(10f, 1f))
            .AppendCallback(() => calls++)
            .Append(b.To(5f, 1f));
        Run(0.25f);

        // Only a has begun here, yet b must still reach its end and the callback must fire, each
        // exactly once.
        seq.Kill(complete: true);

        Assert.Equal((10f, 5f, 1), (a.value, b.value, calls));
        Assert.Equal((1, 1), (a.completed, b.completed));
        Assert.Equal((1, 1), (a.killed, b.killed));
        Run(1f);
        Assert.Equal(0, Engine.ActiveCount);
    }

    [Fact]
    public void Killing_without_completion_stops_every_part()
    {
        var a = new Probe();
        // The target is set on the sequence alone, so killing by target has to reach the part
        // through its owner.
        var seq = Tweens.Sequence().SetTarget(this).Append(a.To(10f, 1f).SetEase(Ease.Linear));
        Run(0.5f);

        Tweens.Kill(this);
        Run(1f);

        Assert.False(seq.IsActive);
        Assert.Equal((5f, 0, 1), (a.value, a.completed, a.killed));
    }

    [Fact]
    public void A_part_may_kill_its_sequence_from_its_completion_handler()
    {
        var a = new Probe();
        var b = new Probe();
        var seq = Tweens.Sequence();
        seq.Append(a.To(1f, 0.5f).OnComplete(() => seq.Kill()))
            .Append(b.To(1f, 1f));

        Run(2f);

        Assert.False(seq.IsActive);
        Assert.Equal((1f, 1), (a.value, a.killed));
        // b never started, so it has no updates, but its kill handler still runs once.
        Assert.Equal((0f, 0, 1), (b.value, b.updates, b.killed));
        Assert.Equal(0, Engine.ActiveCount);
    }

    [Fact]
    public void Parts_belong_to_their_sequence()
    {
        var a = new Probe();
        var part = a.To(10f, 1f).SetTarget(this);
        var seq = Tweens.Sequence().Append(part);

        // Once appended, a part is no longer found by its own target and can't be killed, changed
        // or given to a second sequence.
        Assert.False(Tweens.IsTweening(this));
        Assert.Throws<InvalidOperationException>(() => part.Kill());
        Assert.Throws<InvalidOperationException>(() => part.SetDelay(1f));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(part));
        // An endless part would have no end for later parts to follow.
        Assert.Throws<ArgumentException>(() => seq.Append(a.To(1f, 1f).SetLoops(-1)));
        Assert.Throws<NotSupportedException>(() => seq.Append(Tweens.Sequence()));
        Run(0.25f);
        Assert.Throws<InvalidOperationException>(() => seq.Append(a.To(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
