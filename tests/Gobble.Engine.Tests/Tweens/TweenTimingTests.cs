/*
 * Checks when single tweens start, loop, pause, complete and die, and which handlers run on the
 * way. A test starts tweens on probes, advances time with Run or with direct engine ticks, then
 * compares values and handler counts. Engine.Tick takes the scaled delta first and the unscaled
 * one second, so a zero in one place freezes that clock alone. Run steps by 0.25 s unless told
 * otherwise, a fraction that floats hold exactly.
 */
using Gobble.Engine.Tweening;
using Xunit;

namespace Gobble.Engine.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    [Fact]
    public void A_delayed_tween_waits_then_reads_its_start_value()
    {
        var p = new Probe(1f);
        p.To(3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        Run(0.25f);
        Assert.Equal(1f, p.value);
        Assert.Equal(0, p.updates);

        p.value = 2f; // moved during the delay: the tween starts from here
        // 0.25 s uses up the rest of the delay and 0.5 s plays half the tween: from 2 to 3 that is
        // 2.5. A start read at creation would give 2.
        Run(0.25f + 0.5f);
        Assert.Equal(2.5f, p.value, 5);

        Run(0.5f);
        Assert.Equal(3f, p.value);
        Assert.Equal(1, p.completed);
    }

    [Theory]
    // Restart: each loop runs 0 → 10 again.
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f)]
    [InlineData(LoopType.Restart, 3, 3.0f, 10f)]
    // Yoyo: odd loops run back; an even count of loops ends at the start.
    [InlineData(LoopType.Yoyo, 2, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2.0f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3.0f, 10f)]
    public void Loops_show_known_values_at_known_times(LoopType type, int loops, float time, float expected)
    {
        var p = new Probe();
        p.To(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        Run(time);

        Assert.Equal(expected, p.value, 4);
        // Each loop lasts 1 s, so the loop count is also the total time in seconds, and completion
        // is due exactly when it is reached.
        Assert.Equal(time >= loops ? 1 : 0, p.completed);
    }

    [Fact]
    public void A_looping_tween_completes_once_after_all_loops()
    {
        var p = new Probe();
        var tween = p.To(10f, 1f).SetLoops(3, LoopType.Yoyo);

        // The three loops end at 3 s; the remaining 7 s show that neither handler runs again. An
        // odd yoyo count ends at the end value.
        Run(10f, 0.1f);

        Assert.Equal(1, p.completed);
        Assert.Equal(1, p.killed);
        Assert.False(tween.IsActive);
        Assert.Equal(10f, p.value);
    }

    [Fact]
    public void Endless_loops_never_complete_and_keep_their_phase()
    {
        var p = new Probe();
        var tween = p.To(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        Run(300.75f); // loop 300 runs forward: three quarters of the way up

        Assert.True(tween.IsActive);
        Assert.Equal(0, p.completed);
        Assert.Equal(7.5f, p.value, 4);
        // One second later is loop 301, which runs back, so the value is 10 - 7.5 = 2.5.
        Run(1f);
        Assert.Equal(2.5f, p.value, 4);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completion()
    {
        var p = new Probe();
        var tween = p.To(10f, 1f).SetEase(Ease.Linear);
        Run(0.5f);

        tween.Kill();
        Run(1f);

        Assert.Equal(5f, p.value, 4);
        Assert.Equal(0, p.completed);
        Assert.Equal(1, p.killed);
        Assert.False(tween.IsActive);
        tween.Kill(complete: true); // a dead tween ignores further kills
        Assert.Equal(1, p.killed);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]   // the end of the last loop, not the end value
    [InlineData(-1, LoopType.Yoyo, 10f)] // endless tweens jump to their end value
    public void Kill_with_completion_jumps_to_the_end_and_completes(int loops, LoopType type, float expected)
    {
        var p = new Probe(0f);
        // The kill comes before any tick, while the delay is still pending, so the tween has to
        // settle its start and its end within the call.
        p.To(10f, 1f).SetLoops(loops, type).SetDelay(0.5f).Kill(complete: true);

        Assert.Equal(expected, p.value);
        Assert.Equal(1, p.completed);
        Assert.Equal(1, p.killed);
        // This runs past the delay to show that nothing is left to play or complete.
        Run(1f);
        Assert.Equal(expected, p.value);
        Assert.Equal(1, p.completed);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var target = new object();
        var a = new Probe();
        var b = new Probe();
        var other = new Probe();
        a.To(10f, 1f).SetTarget(target);
        // With a 2 s delay b hasn't started at 0.5 s, yet it counts as tweening and is completed
        // along with a.
        b.To(10f, 1f).SetTarget(target).SetDelay(2f);
        var otherTween = other.To(10f, 1f).SetTarget(new object());
        Run(0.5f);

        Assert.True(Tweens.IsTweening(target));
        Assert.Equal(2, Tweens.Kill(target, complete: true));

        Assert.False(Tweens.IsTweening(target));
        Assert.Equal((10f, 1), (a.value, a.completed));
        Assert.Equal((10f, 1), (b.value, b.completed));
        Assert.True(otherTween.IsActive);
        Assert.Equal(0, Tweens.Kill(target));
    }

    [Fact]
    public void Kill_by_target_spares_tweens_its_completion_handlers_start()
    {
        var target = new object();
        var p = new Probe();
        Tweener<float>? next = null;
        // The handler runs inside Tweens.Kill and starts a tween on the same target. The kill must
        // cover only tweens that existed when it was called, or the new one would die at once.
        p.To(1f, 1f).SetTarget(target).OnComplete(() => next = Tweens.To(p.Get, p.Set, 2f, 1f).SetTarget(target));

        Tweens.Kill(target, complete: true);

        Assert.NotNull(next);
        Assert.True(next!.IsActive);
        Assert.True(Tweens.IsTweening(target));
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_where_it_stood()
    {
        var target = new object();
        var p = new Probe();
        var tween = p.To(10f, 1f).SetEase(Ease.Linear).SetTarget(target);
        Run(0.25f);

        tween.Pause();
        // The 5 s spent paused don't count: play resumes at 0.25 s, and 0.5 s more gives 7.5. A
        // paused tween remains active and is still found by its target.
        Run(5f);
        Assert.Equal(2.5f, p.value, 4);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Assert.True(Tweens.IsTweening(target));

        tween.Play();
        Run(0.5f);
        Assert.Equal(7.5f, p.value, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Time_scale_zero_stops_game_clock_tweens_only()
    {
        var scaled = new Probe();
        var unscaled = new Probe();
        scaled.To(10f, 1f).SetEase(Ease.Linear);
        unscaled.To(10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        for (int i = 0; i < 2; i++) Engine.Tick(0f, 0.25f);

        Assert.Equal(0f, scaled.value);
        Assert.Equal(5f, unscaled.value, 4);
        // Now only the scaled clock moves, so the two tweens swap roles and the unscaled one must
        // hold at 5.
        Engine.Tick(0.5f, 0f);
        Assert.Equal(5f, scaled.value, 4);
        Assert.Equal(5f, unscaled.value, 4);
    }

    [Fact]
    public void A_completion_handler_may_start_tweens_and_kill_others_in_the_same_tick()
    {
        var first = new Probe();
        var chained = new Probe();
        var earlier = new Probe();
        var later = new Probe();
        Tweener<float>? chainedTween = null;
        // Creation order matters: earlier is updated before first in a tick and later after it, so
        // the handler kills one tween that has had its turn and one that has not.
        var earlierTween = earlier.To(10f, 2f);
        first.To(1f, 0.5f).OnComplete(() =>
        {
            chainedTween = chained.To(4f, 1f).SetEase(Ease.Linear);
            earlierTween.Kill();
            Tweens.Kill("later");
        });
        later.To(10f, 2f).SetTarget("later").SetEase(Ease.Linear);

        Run(0.5f);
        float earlierAtKill = earlier.value;
        Assert.Equal(1, earlier.killed);
        Assert.Equal(1, later.killed);
        // later got only the first 0.25 s of its 2 s, hence 10 * 0.125 = 1.25; a second update
        // would have made it 2.5.
        Assert.Equal(1.25f, later.value, 4); // killed before its turn in the second tick
        Assert.NotNull(chainedTween);
        Assert.True(chainedTween!.IsActive);
        Assert.Equal(0, chained.updates); // new tweens first advance on the next tick

        Run(0.5f);
        Assert.Equal(2f, chained.value, 4);
        Assert.Equal(earlierAtKill, earlier.value);
        Run(0.5f);
        Assert.Equal(4f, chained.value);
        Assert.Equal(1, chained.completed);
        Assert.Equal(0, Engine.ActiveCount);
    }

    [Fact]
    public void A_tween_killed_by_its_own_update_handler_does_not_complete()
    {
        var p = new Probe();
        Tweener<float>? tween = null;
        // The variable is declared beforehand so that the handler can capture it. The first update
        // kills the tween, so the rest of the 2 s run must not bring a completion.
        tween = p.To(10f, 1f).OnUpdate(() => tween!.Kill());

        Run(2f);

        Assert.Equal(0, p.completed);
        Assert.Equal(1, p.killed);
    }

    [Fact]
    public void From_to_and_relative_tweens_resolve_their_start_and_end()
    {
        var fromTo = new Probe(100f);
        // FromTo takes no getter, so the probe's 100 plays no part: half way from 2 to 4 is 3.
        Tweens.FromTo(fromTo.Set, 2f, 4f, 1f).SetEase(Ease.Linear);
        var relative = new Probe(3f);
        var relativeTween = Tweens.To(relative.Get, relative.Set, 2f, 1f).SetRelative().SetEase(Ease.Linear);

        Run(0.5f);

        Assert.Equal(3f, fromTo.value, 4);
        Assert.Equal(4f, relative.value, 4);
        // Once the tween has started, EndValue holds the absolute end, 3 + 2 = 5, rather than the
        // offset passed in.
        Assert.Equal(5f, relativeTween.EndValue);
    }

    [Fact]
    public void Delayed_calls_fire_once_on_their_own_clock()
    {
        int scaledCalls = 0, unscaledCalls = 0;
        Tweens.DelayedCall(1f, () => scaledCalls++);
        Tweens.DelayedCall(1f, () => unscaledCalls++, unscaled: true);

        // Eight ticks make 2 s, twice the wait, so a call that repeated would show up as a count
        // of 2.
        for (int i = 0; i < 8; i++) Engine.Tick(0f, 0.25f);
        Assert.Equal((0, 1), (scaledCalls, unscaledCalls));
        for (int i = 0; i < 8; i++) Engine.Tick(0.25f, 0f);
        Assert.Equal((1, 1), (scaledCalls, unscaledCalls));
    }

    [Fact]
    public void Bad_settings_are_refused_with_clear_errors()
    {
        var p = new Probe();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(p.Get, p.Set, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(p.Get, p.Set, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(p.Get, null!, 1f, 1f));
        var tween = Tweens.To(p.Get, p.Set, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        // -1 is the one negative count accepted, meaning endless loops; 0 and anything below -1
        // are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));

        Run(0.25f);
        // Settings are open only until the tween starts, and a killed tween refuses new handlers,
        // although killing it again is harmless.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        tween.Kill();
        Assert.Throws<InvalidOperationException>(() => tween.OnComplete(() => { }));
    }
}
