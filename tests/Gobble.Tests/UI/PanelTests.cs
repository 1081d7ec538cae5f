/*
 * Checks UIBase panels and the tween components on a headless loop. Show and Hide finish at once
 * when a panel has neither tweens nor an animator, or when a hide is forced; otherwise they finish
 * as the host runs time on, and the end callbacks tell when. Panel builds panels with or without
 * alpha tweens, and Probe counts the callbacks. The waits are chosen around the tween length: 0.1
 * s falls inside a run and 0.25 s lies past its end.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;
using Xunit;

namespace Gobble.Tests.UI;

/// <summary>Panels with and without tween components, and the tween components themselves, on the real loop.</summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this loop exists before a test's
    /// first object and is disposed after it.
    /// </summary>
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callbacks are assigned, not added, and a panel clears each one when it completes, so a
    /// test that expects another call has to Arm again.
    /// </summary>
    sealed class Probe
    {
        public int shown, hidden;
        public void Arm(UIBase p)
        {
            p.OnEndShowCallback = () => shown++;
            p.OnEndHideCallback = () => hidden++;
        }
    }

    /// <summary>
    /// The caller gets the tweens to watch them, or null for both when the panel has none. One
    /// CanvasGroup takes both fades, 0 to 1 for showing and 1 to 0 for hiding. With active set the
    /// panel wakes here, without Show being called.
    /// </summary>
    static UIBase Panel(bool withTweens, bool active, out CustomTweenUIAlpha? show, out CustomTweenUIAlpha? hide)
    {
        var o = new SceneObject("Panel");
        o.AddComponent<RectTransform>();
        o.AddComponent<CanvasGroup>();
        show = hide = null;
        if (withTweens)
        {
            show = o.AddComponent<CustomTweenUIAlpha>();
            show.startAlpha = 0;
            show.targetAlpha = 1;
            hide = o.AddComponent<CustomTweenUIAlpha>();
            hide.startAlpha = 1;
            hide.targetAlpha = 0;
        }
        // The panel looks up its tweens on creation, so they must be set before it wakes.
        o.SetActive(false);
        var panel = o.AddComponent<UIBase>();
        panel.showTween = show;
        panel.hideTween = hide;
        if (active) o.SetActive(true);
        return panel;
    }

    [Fact]
    public void Without_transitions_show_and_hide_complete_before_returning_and_clear_their_callbacks()
    {
        var panel = Panel(false, false, out _, out _);
        var p = new Probe();
        p.Arm(panel);
        panel.Show();
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal(1, p.shown);
        Assert.Null(panel.OnEndShowCallback);
        panel.Show();                       // already shown: nothing
        panel.Hide(false);
        Assert.False(panel.sceneObject.activeSelf);
        Assert.Equal(1, p.hidden);
        Assert.Null(panel.OnEndHideCallback);
        // Armed again so that there is a callback to lose: a Hide that does nothing must neither
        // call it nor clear it.
        p.Arm(panel);
        panel.Hide(true);                   // already hidden: nothing, with force too
        Assert.Equal(1, p.hidden);
        Assert.NotNull(panel.OnEndHideCallback);
    }

    [Fact]
    public void A_tweened_show_completes_when_its_tween_ends_and_a_shown_panel_ignores_show()
    {
        var panel = Panel(true, false, out var show, out _);
        var p = new Probe();
        p.Arm(panel);
        panel.Show();
        Assert.Equal(0, p.shown);
        Assert.Equal(0f, panel.sceneObject.GetComponent<CanvasGroup>()!.alpha);
        panel.Show();
        host.RunFor(0.1);
        Assert.Equal(0, p.shown);
        host.RunFor(0.2);
        Assert.Equal(1, p.shown);
        Assert.Equal(1f, panel.sceneObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(show!.isPlaying);
    }

    [Fact]
    public void Forced_hide_lands_on_the_hidden_state_at_once()
    {
        var panel = Panel(true, true, out _, out _);
        var p = new Probe();
        p.Arm(panel);
        // No time is run after this call, so alpha 0, the inactive object and the callback must
        // all come about inside it.
        panel.Hide(true);
        Assert.False(panel.sceneObject.activeSelf);
        Assert.Equal(0f, panel.sceneObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1, p.hidden);
    }

    [Fact]
    public void Hiding_during_the_show_cuts_it_off_and_keeps_its_callback_for_a_later_show()
    {
        var panel = Panel(true, false, out _, out _);
        var p = new Probe();
        p.Arm(panel);
        panel.Show();
        host.RunFor(0.1);
        panel.Hide(false);
        host.RunFor(0.3);
        Assert.False(panel.sceneObject.activeSelf);
        // The cut-off show never ended, so its callback was neither called nor cleared, and the
        // next Show can still use it without another Arm.
        Assert.Equal(0, p.shown);
        Assert.Equal(1, p.hidden);
        Assert.NotNull(panel.OnEndShowCallback);
        panel.Show();
        host.RunFor(0.3);
        Assert.Equal(1, p.shown);
    }

    [Fact]
    public void An_animated_panel_completes_when_its_Show_and_Hide_states_end()
    {
        var o = new SceneObject("Animated");
        o.SetActive(false);
        // Both states play this one 0.25 s clip, so the test is about when a state ends, not about
        // its look; the waits of 0.4 s outlast it.
        var clip = new AnimationClip("pop", 0.25f, loop: false).Add("", AnimatedProperty.Scale, (0f, Vector3.Zero), (0.25f, Vector3.One));
        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController("panel").AddState("Show", clip).AddState("Hide", clip);
        var panel = o.AddComponent<UIBase>();
        var p = new Probe();
        p.Arm(panel);
        panel.Show();
        Assert.Equal(0, p.shown);
        host.RunFor(0.4);
        Assert.Equal(1, p.shown);
        panel.Hide(false);
        Assert.True(o.activeSelf);
        host.RunFor(0.4);
        Assert.False(o.activeSelf);
        Assert.Equal(1, p.hidden);
    }

    [Fact]
    public void Playing_twice_raises_the_end_event_once_and_stop_raises_none()
    {
        var o = new SceneObject("Scaled");
        o.AddComponent<RectTransform>();
        var scale = o.AddComponent<CustomTweenUIScale>();
        scale.startScale = new Vector3(0.5f);
        var ends = 0;
        scale.onEndEndCallback.AddListener(() => ends++);
        scale.Play();
        host.RunFor(0.1);
        // The second Play falls inside the first run and must take its place from the start scale.
        // If both ran on, ends would reach 2.
        scale.Play();
        Assert.Equal(new Vector3(0.5f), o.transform.localScale);
        host.RunFor(0.5);
        Assert.Equal(1, ends);
        Assert.Equal(Vector3.One, o.transform.localScale);

        scale.Play();
        host.RunFor(0.05);
        scale.Stop();
        host.RunFor(0.5);
        Assert.Equal(1, ends);
        Assert.NotEqual(Vector3.One, o.transform.localScale);   // stopped where it stood
    }

    [Fact]
    public void A_tween_restarted_from_its_end_event_is_kept_so_stop_and_play_reach_it()
    {
        var o = new SceneObject("Looping");
        o.AddComponent<RectTransform>();
        var scale = o.AddComponent<CustomTweenUIScale>();
        scale.startScale = new Vector3(0.5f);
        var ends = 0;
        scale.onEndEndCallback.AddListener(() =>
        {
            if (++ends == 1) scale.Play();
        });
        scale.Play();
        host.RunFor(0.25);
        Assert.Equal(1, ends);
        Assert.True(scale.isPlaying);

        // A second Play replaces the restarted tween instead of running beside it: one more end event, not two.
        scale.Play();
        host.RunFor(0.5);
        Assert.Equal(2, ends);

        // From here on each end also starts the tween again: the first listener counts, this one
        // plays. Stop must therefore catch the run started inside the end event, or ends would
        // pass 3.
        scale.onEndEndCallback.AddListener(scale.Play);
        scale.Play();
        host.RunFor(0.25);                                       // ended once and restarted itself
        Assert.Equal(3, ends);
        scale.Stop();
        var stoppedAt = o.transform.localScale;
        host.RunFor(0.5);
        Assert.Equal(3, ends);
        Assert.False(scale.isPlaying);
        Assert.Equal(stoppedAt, o.transform.localScale);
    }

    [Fact]
    public void An_unscaled_tween_plays_at_time_scale_0_and_a_paused_one_waits_for_resume()
    {
        var o = new SceneObject("Moved");
        var rt = o.AddComponent<RectTransform>();
        var move = o.AddComponent<CustomTweenUIMoveY>();
        // The x values 5 and 0 must have no effect: a tween in y alone leaves the object's own x
        // of 7.
        move.startPosition = new Vector3(5, 0, 0);
        move.targetPosition = new Vector3(0, 100, 0);
        rt.anchoredPosition = new Vector2(7, 0);
        var ends = 0;
        move.onEndEndCallback.AddListener(() => ends++);
        Time.timeScale = 0;
        move.Play();
        host.RunFor(0.1);
        Assert.Equal(0f, rt.anchoredPosition.Y);       // game clock stands still
        move.Stop();
        move.IsUnscaled = true;
        move.Play();
        host.RunFor(0.1);
        move.Pause();
        var held = rt.anchoredPosition.Y;
        // Well between the two ends, so the tween is caught in mid-run and the wait that follows
        // can show it standing still.
        Assert.InRange(held, 1f, 99f);
        host.RunFor(0.3);
        Assert.Equal(held, rt.anchoredPosition.Y);
        move.Resume();
        host.RunFor(0.3);
        Assert.Equal(new Vector2(7, 100), rt.anchoredPosition);   // x kept, only y moves
        Assert.Equal(1, ends);
        move.Resume();                                              // without a pause: nothing
        // Back to the normal rate, so the stopped clock does not outlast the test.
        Time.timeScale = 1;
    }
}
