/*
 * Checks the transform shortcuts and the tween engine's place in the running loop: targets,
 * destroyed objects, time scale, handler errors and a change of host. Each test creates scene
 * objects, starts tweens on their transforms and lets the host advance the loop, usually a little
 * longer than the tweens last so that they are sure to finish. Unlike tests that tick the engine
 * by hand, these depend on the loop calling it.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Xunit;

namespace Gobble.Engine.Tests.Tweening;

// Runs the real loop: the tween engine joins it on first use and is reset with the engine's state.
public sealed class TransformTweenTests : IDisposable
{
    /// <summary>
    /// Created before each test body and disposed after it, so each test has its own loop.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Transform_tweens_reach_their_ends_in_the_loop()
    {
        var parent = new SceneObject("parent").transform;
        parent.localPosition = new Vector3(10f, 0f, 0f);
        var t = new SceneObject("t", parent).transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        t.DOMove(new Vector3(12f, 1f, 0f), 0.5f);
        t.DOScale(2f, 0.5f);
        t.DOLocalRotateQuaternion(turn, 0.5f);
        host.RunFor(0.6);

        // DOMove takes a world position: with the parent at x = 10, world (12, 1, 0) is local (2,
        // 1, 0).
        Assert.Equal(new Vector3(2f, 1f, 0f), t.localPosition);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(turn, t.localRotation)), 5);

        t.DOLocalMoveY(-3f, 0.5f);
        t.DOPunchScale(new Vector3(0.5f), 0.3f);
        host.RunFor(0.6);
        // Moving y alone must leave x at the 2 reached before, and the punch must return to the
        // scale of 2 it started from, not to 1.
        Assert.Equal(new Vector3(2f, -3f, 0f), t.localPosition);
        Assert.Equal(new Vector3(2f), t.localScale);
    }

    [Fact]
    public void A_local_jump_rises_and_lands_where_it_started()
    {
        var t = new SceneObject("bbobbi").transform;
        t.localPosition = new Vector3(1f, 0f, 2f);
        float highest = 0f;
        bool landed = false;
        // Start and target are the same point, so only the hop moves the transform. OnUpdate
        // samples the height because the host, not the test, drives the frames.
        t.DOLocalJump(t.localPosition, 1f, 1, 0.3f).SetEase(Ease.OutBounce)
            .OnUpdate(() => highest = MathF.Max(highest, t.localPosition.Y))
            .OnComplete(() => landed = true);

        host.RunFor(0.35);

        Assert.True(landed);
        Assert.Equal(new Vector3(1f, 0f, 2f), t.localPosition);
        Assert.InRange(highest, 0.9f, 1f + 1e-4f);
    }

    [Fact]
    public void DOKill_and_kill_by_transform_stop_its_tweens()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        a.DOLocalMove(Vector3.One, 1f);
        a.DOPunchPosition(Vector3.UnitY, 1f);
        b.DOLocalMove(Vector3.One, 1f);
        host.Step(3);

        // The shortcuts make the transform the tween's target, so both of a's tweens are found and
        // counted without any SetTarget call.
        Assert.Equal(2, a.DOKill());
        Assert.Equal(1, Tweens.Kill(b, complete: true));

        var stoppedAt = a.localPosition;
        host.Step(3);
        Assert.Equal(stoppedAt, a.localPosition);
        Assert.Equal(Vector3.One, b.localPosition);
        Assert.False(Tweens.IsTweening(a) || Tweens.IsTweening(b));
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_by_themselves()
    {
        var obj = new SceneObject("doomed");
        int kills = 0;
        obj.transform.DOLocalMove(new Vector3(0f, 10f, 0f), 1f).OnKill(() => kills++);
        // One tween is tied to the transform and the other to the scene object itself; destroying
        // the object must end both.
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(obj).OnKill(() => kills++);
        host.Step(2);

        SceneObject.Destroy(obj);
        host.Step(2);

        Assert.Equal(2, kills);
        Assert.False(Tweens.IsTweening(obj.transform));
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    [Fact]
    public void The_pause_screens_time_scale_stops_only_game_clock_tweens()
    {
        var scaled = new SceneObject("hud").transform;
        var popup = new SceneObject("popup").transform;
        scaled.DOLocalMove(Vector3.One, 0.5f);
        popup.DOLocalMove(Vector3.One, 0.5f).SetUpdate(unscaled: true);

        // The scale is set before the first step, so the game-clock tween stays exactly at its
        // start while the unscaled one finishes.
        host.loop.timeScale = 0f;
        host.RunFor(0.6);

        Assert.Equal(Vector3.Zero, scaled.localPosition);
        Assert.Equal(Vector3.One, popup.localPosition);
        host.loop.timeScale = 1f;
        host.RunFor(0.6);
        Assert.Equal(Vector3.One, scaled.localPosition);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_ends_only_its_own_tween()
    {
        var errors = new List<Exception>();
        host.loop.UnhandledError += errors.Add;
        var faulty = new SceneObject("faulty").transform;
        var fine = new SceneObject("fine").transform;
        int kills = 0;
        faulty.DOLocalMove(Vector3.One, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnKill(() => kills++);
        fine.DOLocalMove(Vector3.One, 0.5f);

        host.RunFor(0.6);

        // The handler would throw on each update, so a single error shows that the tween was ended
        // after the first one, with its kill handler still run.
        var error = Assert.Single(errors);
        Assert.Equal("boom", error.Message);
        Assert.Equal(1, kills);
        Assert.False(Tweens.IsTweening(faulty));
        Assert.Equal(Vector3.One, fine.localPosition);
    }

    [Fact]
    public void A_new_host_starts_with_no_tweens_from_the_last_run()
    {
        var oldEngine = TweenEngine.Current;
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f);

        // A second host replaces the current engine. The tween was never advanced in the old one,
        // so its value must still be 0 after a run longer than its 1 s.
        using var next = new HeadlessHost();
        next.RunFor(1.1);

        Assert.Equal(0f, value);
        Assert.NotSame(oldEngine, TweenEngine.Current);
    }
}
