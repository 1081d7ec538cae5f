/*
 * Throws from chosen component callbacks and checks what the loop does with the error, then
 * records the callbacks of components that are queued for destruction. Errors are logged and the
 * frame goes on; disposing the host throws if any logged error was not announced with ExpectError.
 * Small probe components supply the faults, count frames and record call order.
 */
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Engine.Tests.Loop;

/// <summary>One error policy for every call into game code, and the lifecycle of a component queued for destruction.</summary>
public sealed class ErrorPolicyTests
{
    sealed class Thrower : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
        /// <summary>
        /// Names the one callback that throws. The empty default matches none of them.
        /// </summary>
        public string throwIn = "";
        void Fail(string callback)
        {
            if (callback == throwIn) throw new InvalidOperationException("boom in " + callback);
        }
        protected override void Awake() => Fail("Awake");
        protected override void OnEnable() => Fail("OnEnable");
        protected override void Start() => Fail("Start");
        public void FixedUpdate() => Fail("FixedUpdate");
        public void Update() => Fail("Update");
        public void LateUpdate() => Fail("LateUpdate");
        protected override void OnDisable() => Fail("OnDisable");
        protected override void OnDestroy() => Fail("OnDestroy");
    }

    sealed class Counter : Component, IUpdate, ILateUpdate
    {
        public int updates, lates;
        public void Update() => updates++;
        public void LateUpdate() => lates++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throw_in_game_code_is_logged_once_with_its_place_and_the_frame_goes_on(string callback)
    {
        // Not a using declaration: Dispose is expected to throw here and is called inside the
        // assertion below.
        var host = new HeadlessHost();
        var bad = new SceneObject("bad");
        // The instance is built first and then added, so throwIn is already set when Awake runs.
        bad.AddComponent(new Thrower { throwIn = callback });
        var counter = new SceneObject("good").AddComponent<Counter>();

        host.Step(5);                                  // a per-frame throw repeats every frame
        // Destruction is what triggers OnDisable and OnDestroy, so those two cases throw only now.
        SceneObject.Destroy(bad);
        host.Step();

        // Five frames plus the one that carries out the destruction make six. A lower count would
        // mean that a throw had cut a frame short.
        Assert.Equal(6, counter.updates);
        Assert.Equal(6, counter.lates);
        // One line even for Update, which throws in each of the first five frames.
        var line = Assert.Single(host.ErrorLines());
        Assert.Contains($"Thrower.{callback} on 'bad'", line);
        Assert.Contains("boom in " + callback, line);

        var failure = Assert.Throws<UnexpectedErrorException>(host.Dispose);
        Assert.Contains($"Thrower.{callback} on 'bad'", Assert.Single(failure.errors));
    }

    [Fact]
    public void An_expected_error_does_not_fail_the_host_but_any_other_does()
    {
        var host = new HeadlessHost();
        // Matches on part of the message. The Start error reads "boom in Start", so it is not
        // covered.
        host.ExpectError("boom in update");
        new SceneObject("bad").AddComponent(new Thrower { throwIn = "Update" });
        new SceneObject("worse").AddComponent(new Thrower { throwIn = "Start" });
        host.Step();

        var failure = Assert.Throws<UnexpectedErrorException>(host.Dispose);
        // Only the unannounced error is reported; the expected one is left out of the failure.
        Assert.Contains("Thrower.Start on 'worse'", Assert.Single(failure.errors));

        var quiet = new HeadlessHost();
        quiet.ExpectError("boom");
        new SceneObject("bad").AddComponent(new Thrower { throwIn = "Update" });
        quiet.Step(3);
        // Passes by not throwing, although Update failed in three frames.
        quiet.Dispose();
    }

    sealed class Recorder : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Has to be set before the component is added, because Awake reads it while being added.
        /// </summary>
        public bool destroySelfInAwake;
        protected override void Awake()
        {
            calls.Add("awake");
            if (destroySelfInAwake) SceneObject.Destroy(this);
        }
        protected override void OnEnable() => calls.Add("enable");
        protected override void Start() => calls.Add("start");
        public void FixedUpdate() => calls.Add("fixed");
        public void Update() => calls.Add("update");
        public void LateUpdate() => calls.Add("late");
        protected override void OnDisable() => calls.Add("disable");
        protected override void OnDestroy() => calls.Add("destroy");
    }

    public enum Doomed { Component, Object, Parent, SelfInAwake }

    [Theory]
    [InlineData(Doomed.Component, "awake enable disable destroy")]
    [InlineData(Doomed.Object, "awake enable disable destroy")]
    [InlineData(Doomed.Parent, "awake enable disable destroy")]
    [InlineData(Doomed.SelfInAwake, "awake destroy")]
    public void A_component_queued_for_destruction_gets_no_start_and_no_frame_call(Doomed what, string expected)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.transform);
        // The first three cases destroy from outside after adding; SelfInAwake is already queued
        // when this call returns, so the switch has no case for it.
        var r = (Recorder)child.AddComponent(new Recorder { destroySelfInAwake = what == Doomed.SelfInAwake });
        switch (what)
        {
            case Doomed.Component: SceneObject.Destroy(r); break;
            case Doomed.Object: SceneObject.Destroy(child); break;
            case Doomed.Parent: SceneObject.Destroy(parent); break;
        }

        // Re-enabling a doomed component does not bring it back either.
        r.enabled = false;
        // A second "enable" in the record would mean that the doomed component had been revived.
        r.enabled = true;
        host.Step(3);

        // SelfInAwake never reaches enable, so it gets no disable either: the pair stays balanced.
        // The other cases were enabled on being added, and so show one disable before destroy.
        Assert.Equal(expected, string.Join(' ', r.calls));
        Assert.False(r.IsAlive);
    }
}
