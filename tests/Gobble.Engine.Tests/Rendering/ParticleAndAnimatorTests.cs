/*
 * Checks particle systems and animators by stepping a HeadlessHost through simulated time and then
 * reading counts, colours and poses. Each test opens its own host before it creates any scene
 * object, then builds its subject with the class's helper: Make for a particle system,
 * MakeCharacter for a three-part figure with two clips. Expected values follow from frame length
 * times frame count, so a change to a step count, a key time or a lifetime means working the
 * asserted numbers out again.
 */
using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Xunit;
using Gobble.TestSupport;

namespace Gobble.Engine.Tests.Rendering;

[Collection(TestCollections.Alone)]
public sealed class ParticleTests
{
    /// <summary>
    /// The object is switched off before the component is added, so setup and the seed are in place
    /// when SetActive(true) starts the system. Bursts at time 0 go out during that activation,
    /// which is why callers can count particles before any frame has run.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("fx");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        ps.SetSeed(7);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_goes_out_on_play_and_the_system_ends_when_its_particles_die()
    {
        using var host = new HeadlessHost();
        // Emission lasts 0.2 s and each particle 0.5 s. At 0.3 s the system no longer emits but
        // still plays, because its 12 particles are alive; at 0.6 s they are dead and playing
        // ends.
        var ps = Make(p => { p.bursts = new[] { new ParticleBurst(0, 12) }; p.startLifetime = 0.5f; p.duration = 0.2f; });
        Assert.Equal(12, ps.particleCount);
        host.RunFor(0.3);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        host.RunFor(0.3);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void A_steady_rate_emits_that_many_a_second_and_a_loop_repeats_its_bursts_until_stopped()
    {
        using var host = new HeadlessHost();
        // With a lifetime of 10 s and room for 500, no particle dies or is refused during the
        // test, so the count equals what was emitted.
        var ps = Make(p => { p.rateOverTime = 30; p.loop = true; p.duration = 0.5f; p.bursts = new[] { new ParticleBurst(0.25f, 5) }; p.startLifetime = 10f; p.maxParticles = 500; });
        host.RunFor(1.0);
        // 30 a second for a second, and the burst of each of the two half-second cycles.
        Assert.InRange(ps.particleCount, 30 + 10 - 1, 30 + 10 + 1);
        // A plain Stop ends emission only and leaves living particles alone; with clear: true they
        // go at once and the system stops playing.
        ps.Stop();
        var n = ps.particleCount;
        host.RunFor(0.5);
        Assert.Equal(n, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Colour_and_size_follow_the_particles_life_and_gravity_pulls_them_down()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.bursts = new[] { new ParticleBurst(0, 1) };
            // A start speed of 0 leaves gravity as the only cause of the fall checked below.
            p.startLifetime = 1f; p.startSize = 0.2f; p.startSpeed = 0f; p.gravityModifier = 1f;
            p.colorOverLifetime = Gradient.FadeOut(new Color(1, 0.5f, 0));
            p.sizeOverLifetime = Curve.Linear(1f, 0f);
        });
        // Half of a 1 s life: alpha fades from 1 to 0.5 while green keeps its 0.5, and size is 0.2
        // * 0.5 = 0.1.
        ps.Simulate(0.5f);
        ps.GetDrawn(0, out var pos, out var c, out var size, out _);
        Assert.Equal(0.5f, c.a, 2);
        Assert.Equal(0.5f, c.g, 2);
        Assert.Equal(0.1f, size, 3);
        Assert.True(pos.Y < -1f, $"fell to {pos.Y}");
    }

    [Fact]
    public void A_pooled_clone_plays_on_its_own()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.bursts = new[] { new ParticleBurst(0, 4) }; p.startLifetime = 1f; });
        var clone = SceneObject.Instantiate(ps.sceneObject).GetComponent<ParticleSystem>()!;
        // The clone is emptied first, so its later count is its own: 4 from the burst on Play plus
        // 3 from Emit makes 7, while the source stays at 4.
        clone.Stop(clear: true);
        Assert.Equal(4, ps.particleCount);
        clone.Play();
        clone.Emit(3);
        Assert.Equal(7, clone.particleCount);
        Assert.Equal(4, ps.particleCount);
        Assert.Equal(2, ParticleSystem.all.Count);
    }

    [Fact]
    public void Playing_and_simulating_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.rateOverTime = 100; p.loop = true; p.bursts = new[] { new ParticleBurst(0, 20) }; p.maxParticles = 300; });
        // Thirty frames run before measuring, so allocations made only while starting up are not
        // counted. The restart by Stop and Play is inside the measured part and must be free as
        // well.
        host.Step(30);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (var i = 0; i < 60; i++) { ps.Simulate(1f / 60f); ps.GetDrawn(0, out _, out _, out _, out _); }
            ps.Stop(); ps.Play();
        }));
    }
}

[Collection(TestCollections.Alone)]
public sealed class AnimatorTests
{
    /// <summary>
    /// Track paths are relative to the animator's object, so "Arm/Hand" is a grandchild. Idle loops
    /// over 1 s and turns only the arm; the dance runs once for 0.5 s, moves the hand, scales the
    /// animator's own transform and then goes on to Idle.
    /// </summary>
    static (Animator animator, Transform arm) MakeCharacter()
    {
        var root = new SceneObject("Bbobbi");
        var arm = new SceneObject("Arm", root.transform);
        new SceneObject("Hand", arm.transform);
        var idle = new AnimationClip("Idle", 1f, loop: true)
            .Add("Arm", AnimatedProperty.Rotation, (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 90)), (1f, Vector3.Zero));
        var dance = new AnimationClip("Dance_01", 0.5f, loop: false)
            .Add("Arm/Hand", AnimatedProperty.Position, (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0)))
            .Add("", AnimatedProperty.Scale, (0f, Vector3.One), (0.5f, new Vector3(2)));
        var controller = new AnimatorController("Bbobbi")
            .AddState("Idle", idle)
            .AddState("Dance_01", dance, next: "Idle")
            .AddTrigger("Dance_01", "Dance_01")
            .AddTrigger("Idle", "Idle");
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        // Without a fade the parts take the exact pose of the clip; the fade test sets its own
        // length.
        animator.crossFade = 0f;
        return (animator, arm.transform);
    }

    [Fact]
    public void The_default_state_plays_its_clip_over_the_named_parts()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25);
        var (animator, arm) = MakeCharacter();
        host.Step(2);     // the first frame starts the clip and runs 0.25 s of it; then 0.5 s
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(90f, arm.localEulerAngles.Z, 1);
        host.Step(2);     // loops: 1.0 s is the start again
        Assert.Equal(0f, arm.localEulerAngles.Z, 1);
    }

    [Fact]
    public void A_trigger_takes_its_state_at_the_next_update_and_a_clip_that_ends_moves_on()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var (animator, arm) = MakeCharacter();
        host.Step();
        animator.SetTrigger("Dance_01");
        Assert.Equal("Idle", animator.currentStateName);
        var finished = new List<string>();
        // Listening starts while Idle is still current, so the single entry expected later also
        // shows that leaving a state by trigger does not count as finishing it.
        animator.StateFinished += (_, s) => finished.Add(s);
        host.Step();
        Assert.Equal("Dance_01", animator.currentStateName);
        host.Step(2);
        var hand = arm.Find("Hand")!;
        Assert.True(hand.localPosition.Y > 0.5f && hand.localPosition.Y < 2f);
        Assert.True(animator.transform.localScale.X > 1f);
        // Seven frames of 0.1 s have now run since the trigger, past the 0.5 s clip, so the
        // animator has moved on to Idle.
        host.Step(4);
        Assert.Equal(new[] { "Dance_01" }, finished);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(2f, hand.localPosition.Y, 3);     // the last pose of a part the next state does not move stays
    }

    [Fact]
    public void A_cross_fade_starts_from_the_pose_the_parts_had()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05);
        var (animator, arm) = MakeCharacter();
        animator.crossFade = 0.2f;
        host.Step(10);                       // Idle at 0.5 s: arm at 90°
        animator.Play("Idle");               // restart: the arm would jump to 0°
        // Play does not touch the pose by itself; the arm moves only when the next frame runs.
        Assert.Equal(90f, arm.localEulerAngles.Z, 1);
        // After 0.1 s of the 0.2 s fade the clip alone would give 18°. An even blend with the old
        // 90° gives 54°, well inside the range.
        host.Step(2);
        Assert.InRange(arm.localEulerAngles.Z, 20f, 85f);
        // Eight frames of 0.05 s make 0.4 s, where the clip has the arm at 90 * 0.4 / 0.5 = 72°.
        host.Step(6);
        Assert.Equal(0.4f, animator.stateTime, 3);
        Assert.True(arm.localEulerAngles.Z > 60f, "the fade is over and the clip drives the arm again");
    }

    [Fact]
    public void Unknown_triggers_and_parts_are_reported_and_unknown_states_refused()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        void OnLog(LogLevel l, string s) { if (l == LogLevel.Warning) lines.Add(s); }
        Log.Written += OnLog;
        try
        {
            var (animator, _) = MakeCharacter();
            // An unknown trigger only logs a warning and the animator carries on, while Play with
            // an unknown state throws.
            animator.SetTrigger("Run_2");
            Assert.Contains(lines, l => l.Contains("'Run_2'"));
            Assert.Throws<ArgumentException>(() => animator.Play("Swim"));
            var broken = new AnimatorController("c").AddState("S", new AnimationClip("S", 1, true).Add("Tail", AnimatedProperty.Scale, (0f, Vector3.One)));
            var o = new SceneObject("o").AddComponent<Animator>();
            o.controller = broken;
            host.Step();
            Assert.Contains(lines, l => l.Contains("'Tail'"));
        }
        finally { Log.Written -= OnLog; }
    }
}
