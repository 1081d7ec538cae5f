/*
 * Pins down the order and timing of one engine frame: callbacks, fixed steps, awaits, timers,
 * routines and deferred destruction. Probes append to a shared list of calls, which tests compare
 * after stepping a headless host by frames or by seconds. The host is created before each test
 * body and disposed after it, so changes to time scale or step length end with the test.
 */
using Gobble.Engine.Async;
using Gobble.Engine.Loop;
using Gobble.Engine.Reactive;
using Gobble.Engine.Scenes;
using R3;
using Xunit;

namespace Gobble.Engine.Tests.Loop;

public sealed class PlayerLoopTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Static so that the nested probes can reach it without a reference to the test. The
    /// constructor empties it, as entries would otherwise carry over from one test to the next.
    /// </summary>
    static readonly List<string> Calls = new();

    public PlayerLoopTests() => Calls.Clear();
    public void Dispose() => _host.Dispose();

    sealed class Recorder : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        public void FixedUpdate() => Calls.Add("fixed");
        public void Update() => Calls.Add("update");
        public void LateUpdate() => Calls.Add("late");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    sealed class TweenProbe : ITweenSystem
    {
        public void Tick(float s, float u) => Calls.Add("tween");
    }

    sealed class RenderProbe : IRenderer
    {
        public void Render() => Calls.Add("draw");
    }

    sealed class StepProbe : IFixedStepSystem
    {
        public void Step(float dt) => Calls.Add("physics");
    }

    [Fact]
    public void One_frame_runs_the_phases_in_order()
    {
        // The expected list holds exactly one fixed step, so the step length is set here and not
        // left at its default.
        _host.loop.fixedDeltaTime = 1f / 60f;
        _host.loop.AddTweenSystem(new TweenProbe());
        _host.loop.AddFixedStepSystem(new StepProbe());
        _host.loop.renderer = new RenderProbe();
        new SceneObject("r").AddComponent<Recorder>();
        // Runs at once as far as its first await, so it is already waiting for the update phase
        // when the frame starts.
        Run().Forget();
        async Task Run()
        {
            await Frame.Update();
            Calls.Add("await-update");
            await Frame.EndOfFrame();
            Calls.Add("await-end");
        }

        _host.Step();

        // Awake and enable come from adding the component, before the frame. Start comes after the
        // fixed step, and each await resumes after the component callbacks or drawing of its
        // phase.
        Assert.Equal(new[] { "awake", "enable", "fixed", "physics", "start", "update", "await-update", "tween", "late", "draw", "await-end" }, Calls);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_are_capped_per_frame()
    {
        var steps = 0;
        using var sub = Observable.EveryUpdate(Frames.FixedStep).Subscribe(_ => steps++);
        _host.RunFor(1.0);
        // One second holds 50 steps of 0.02; the range allows one either way for rounding at the
        // ends.
        Assert.InRange(steps, 49, 51);     // 0.02 s steps over one second

        steps = 0;
        // With scaled time stopped no step falls due, although frames still run.
        Time.timeScale = 0;
        _host.RunFor(1.0);
        Assert.Equal(0, steps);

        steps = 0;
        Time.timeScale = 1;
        // A 0.3 s frame would owe 15 steps of 0.02, well over the cap.
        _host.clock.FrameSeconds = 0.3;    // a stall: at most five steps, no spiral afterwards
        _host.Step();
        Assert.Equal(PlayerLoop.MaxFixedStepsPerFrame, steps);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_only_disable_then_destroy()
    {
        var o = new SceneObject("o");
        o.AddComponent<Recorder>();
        _host.Step();
        // Drops the entries of the first frame, so the list holds only what follows the
        // destruction.
        Calls.Clear();

        SceneObject.Destroy(o);
        // Destroy only queues the object, so it stays alive until a frame has run.
        Assert.True(o.IsAlive);
        _host.Step();

        Assert.False(o.IsAlive);
        // A component queued for destruction gets no further frame calls.
        Assert.Equal(new[] { "disable", "destroy" }, Calls);
    }

    [Fact]
    public void Wait_until_is_checked_once_per_frame_in_the_update_phase()
    {
        var flag = false;
        // -1 is no valid frame number, so it means that the wait has not resumed.
        var resumedAt = -1;
        Wait().Forget();
        async Task Wait()
        {
            await Frame.WaitUntil(() => flag);
            resumedAt = Time.frameCount;
        }

        _host.Step(3);
        Assert.Equal(-1, resumedAt);
        flag = true;
        _host.Step();
        // Three frames passed with the flag down, so the check in the fourth is the first to
        // succeed.
        Assert.Equal(4, resumedAt);
    }

    [Fact]
    public void Errors_of_forgotten_tasks_reach_the_one_handler()
    {
        Exception? seen = null;
        _host.loop.UnhandledError += e => seen = e;
        Fail().Forget();
        async Task Fail()
        {
            // The task must suspend first, so that its exception arises inside a later frame with
            // no caller left to catch it.
            await Frame.NextFrame();
            throw new InvalidOperationException("boom");
        }

        _host.Step(2);
        Assert.IsType<InvalidOperationException>(seen);
    }

    [Fact]
    public void Background_continuations_come_back_to_the_main_thread()
    {
        _host.MakeCurrent();               // code outside a frame awaits under the loop's context once it enters it
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        // Holds the background task open until Work has awaited it; otherwise the await could
        // finish at once and prove nothing.
        using var gate = new ManualResetEventSlim();
        // Still running when Work awaits it; the bounds on real time only keep a broken loop from hanging the run,
        // so they are generous: a loaded machine can hold a thread back for seconds.
        var background = Task.Run(() => gate.Wait(60_000));
        Work().Forget();
        async Task Work()
        {
            await background;
            resumedOn = Environment.CurrentManagedThreadId;
        }

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => background.IsCompleted, 60_000));
        // Leaves time for a continuation that wrongly ran on the background thread to show itself
        // before the check.
        Thread.Sleep(20);
        Assert.Null(resumedOn);            // nothing runs outside the loop
        // The background thread posts its continuation just after the task reads as complete: allow it real time.
        SpinWait.SpinUntil(() =>
        {
            // Posted continuations run only inside a step, so the loop is stepped until this one
            // has.
            _host.Step();
            return resumedOn != null;
        }, 60_000);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void Timers_fire_on_the_main_thread_on_real_time_even_when_paused()
    {
        var ticks = new List<long>();
        Time.timeScale = 0;
        using var sub = Observable.Interval(TimeSpan.FromSeconds(1), Clocks.Real).Index().Subscribe(i =>
        {
            Assert.Equal(_host.loop.mainThreadId, Environment.CurrentManagedThreadId);
            ticks.Add(i);
        });
        // The extra 0.05 s puts the third tick clearly inside the run. Index counts from zero,
        // hence 0, 1, 2.
        _host.RunFor(3.05);
        Assert.Equal(new long[] { 0, 1, 2 }, ticks);

        var scaledTicks = 0;
        // Time scale is still 0 here, so the scaled clock stands still and the interval never
        // elapses.
        using var paused = Observable.Interval(TimeSpan.FromSeconds(1), Clocks.Scaled).Subscribe(_ => scaledTicks++);
        _host.RunFor(2.05);
        Assert.Equal(0, scaledTicks);
    }

    [Fact]
    public void Routines_start_at_once_and_stop_with_their_owner()
    {
        var o = new SceneObject("owner");
        var owner = o.AddComponent<Recorder>();
        var steps = 0;
        System.Collections.IEnumerator Body()
        {
            while (true) { steps++; yield return null; }
        }

        owner.StartRoutine(Body());
        // The body runs up to its first yield inside StartRoutine, before any frame.
        Assert.Equal(1, steps);
        _host.Step(2);
        // One step at the start plus one in each of two frames.
        Assert.Equal(3, steps);
        o.SetActive(false);
        _host.Step(2);
        // Deactivating the owner's object ends the routine: two more frames leave the count at 3.
        Assert.Equal(3, steps);
    }
}
