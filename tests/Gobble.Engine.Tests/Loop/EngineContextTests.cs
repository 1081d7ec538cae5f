/*
 * Exercises several engine contexts in one process: taking turns on one thread, running on two
 * threads, nested, and absent. Creating a host makes its context current, and the static facades
 * then read that one until another host is made current or the host is disposed. A small
 * falling-box scene gives each context visible physics state to compare.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Gobble.Engine.Settings;
using Gobble.Engine.Tweening;
using Xunit;
using Store = Gobble.Engine.Settings.Settings;
using World = Gobble.Engine.Physics.Physics;

namespace Gobble.Engine.Tests.Loop;

/// <summary>Each host owns one engine context; the static facades reach the current one.</summary>
public sealed class EngineContextTests
{
    /// <summary>A box that falls from 10 onto a slab; what it can see of its world is counted.</summary>
    static Transform DropBox(string name)
    {
        var ground = new SceneObject("Ground");
        // The slab is 1 thick and centred at -0.5, so its top lies at y = 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var box = new SceneObject(name);
        box.transform.position = new Vector3(0f, 10f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        return box.transform;
    }

    [Fact]
    public void Two_hosts_taking_turns_keep_their_own_scenes_time_physics_input_and_settings()
    {
        using var a = new HeadlessHost();
        var boxA = DropBox("A");
        Store.SetInt("Heart", 1);
        Input.Input.Synthetic.HoldKey(Key.Space);
        a.Step(30);

        // From here the facades see b, whose scene, frame count and settings must start empty
        // although a has already run.
        using var b = new HeadlessHost();
        Assert.Empty(SceneManager.activeScene.rootObjects);
        Assert.Equal(0, Time.frameCount);
        Assert.False(Store.HasKey("Heart"));
        var boxB = DropBox("B");
        b.Step(5);
        Assert.False(Input.Input.GetKey(Key.Space));
        // Kept to compare after the switch, since the facade shows one context's world at a time.
        var worldB = World.world;

        // Nothing is stepped after switching back, so the values below are what a held when it
        // lost its turn.
        a.MakeCurrent();
        Assert.Equal(30, Time.frameCount);
        Assert.Equal(1, Store.GetInt("Heart"));
        Assert.True(Input.Input.GetKey(Key.Space));
        Assert.NotSame(worldB, World.world);
        Assert.Equal(new[] { "Ground", "A" }, SceneManager.activeScene.rootObjects.Select(o => o.name));

        // Each world pulled only its own box down: A fell for 30 frames, B for 5.
        Assert.True(boxA.position.Y < boxB.position.Y - 1f, $"A at {boxA.position.Y}, B at {boxB.position.Y}");
        // Going back to b shows that a's turn did not advance its frame count.
        b.MakeCurrent();
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void Two_hosts_on_two_threads_run_side_by_side()
    {
        float RunOne(int frames, string name)
        {
            // The host is created on the thread that uses it, so each thread gets a current
            // context of its own.
            using var host = new HeadlessHost();
            var box = DropBox(name);
            var tweened = 0f;
            // A one-second tween to 1; it must have ended exactly there by the last frame.
            Tweens.To(() => tweened, v => tweened = v, 1f, 1f);
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                // Gives the other thread a chance to run between frames, so the two loops
                // interleave more.
                Thread.Yield();
            }
            Assert.Equal(frames, Time.frameCount);
            Assert.Equal(1f, tweened);
            Assert.Single(SceneManager.activeScene.rootObjects, o => o.name == name);
            return box.position.Y;
        }

        float? first = null, second = null;
        // An exception left unhandled on a plain thread would end the test process, so it is
        // carried over and asserted after both joins.
        Exception? error = null;
        var threads = new[]
        {
            new Thread(() => { try { first = RunOne(200, "first"); } catch (Exception e) { error = e; } }),
            new Thread(() => { try { second = RunOne(300, "second"); } catch (Exception e) { error = e; } }),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(error);
        // Both boxes came to rest on their own ground.
        Assert.InRange(first!.Value, 0.4f, 0.6f);
        // A box resting on y = 0 with its centre near 0.5 shows that it landed and did not fall
        // through or keep falling.
        Assert.InRange(second!.Value, 0.4f, 0.6f);
    }

    [Fact]
    public void Outside_a_host_the_facades_refuse_and_create_nothing()
    {
        // A thread of its own, so no host of another test is current here.
        var errors = new List<Exception>();
        var t = new Thread(() =>
        {
            foreach (var use in new Action[]
            {
                () => _ = Time.deltaTime,
                () => _ = World.world,
                () => _ = SceneManager.activeScene,
                () => Input.Input.GetKey(Key.Space),
                () => _ = Store.Store,
                () => _ = TweenEngine.Current,
                () => _ = new SceneObject("nowhere"),
            })
            {
                // Each use is caught by itself, so one refusal does not hide the others; seven
                // uses must give seven errors.
                try { use(); }
                catch (Exception e) { errors.Add(e); }
            }
        });
        t.Start();
        t.Join();

        Assert.Equal(7, errors.Count);
        Assert.All(errors, e => Assert.Contains("no engine context here", e.Message));
    }

    [Fact]
    public void Disposing_a_host_hands_the_calling_code_back_to_the_one_before()
    {
        using var outer = new HeadlessHost();
        var store = new SettingsStore();
        // Marks the outer context with a recognisable instance, which the inner host must not see
        // and which must be back after it.
        Store.Store = store;
        using (var inner = new HeadlessHost())
        {
            Assert.NotSame(store, Store.Store);
        }
        Assert.Same(store, Store.Store);
        Assert.Same(outer.loop, PlayerLoop.Current);
    }
}
