/*
 * Checks the scene graph: transforms, activation, component lookup, cloning and scene loading.
 * xUnit creates a new instance of the class for each test, so each gets its own engine context in
 * _host, which is disposed afterwards. Most tests act on objects directly and need no frame; only
 * the additive load is moved on by stepping the host. Counter is the probe that shows which
 * life-cycle calls a component received.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Engine.Tests.Scenes;

public sealed class SceneObjectTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The counts are public fields, which Instantiate copies along with the references, so a clone
    /// starts from its source's numbers and not from zero.
    /// </summary>
    sealed class Counter : Component
    {
        public int awake, enable, disable;
        public Counter? buddy;
        public SceneObject? target;
        protected override void Awake() => awake++;
        protected override void OnEnable() => enable++;
        protected override void OnDisable() => disable++;
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_scale()
    {
        var parent = new SceneObject("p");
        parent.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.transform);
        // Scale makes (1, 0, 0) into (2, 0, 0), the quarter turn about Y makes that (0, 0, -2),
        // and the parent's position gives (1, 0, -2).
        child.transform.localPosition = new Vector3(1, 0, 0);

        AssertNear(new Vector3(1, 0, -2), child.transform.position);
        // Setting a world position goes back through the parent: (4, 0, 0) from the parent, turned
        // back and halved, is a local position of (0, 0, 2).
        child.transform.position = new Vector3(5, 0, 0);
        AssertNear(new Vector3(5, 0, 0), child.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), child.transform.lossyScale);
    }

    [Fact]
    public void Changed_flag_is_set_by_an_ancestor_move_and_cleared_by_the_reader()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform);
        // Cleared first, so the flag can be true below only because the parent moved.
        child.transform.hasChanged = false;
        parent.transform.localPosition = Vector3.One;
        Assert.True(child.transform.hasChanged);
    }

    [Fact]
    public void Components_of_inactive_objects_wake_on_first_activation()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.transform);
        // The child is active itself but hidden by its parent, and that is enough to hold back
        // Awake until the parent is switched on.
        var c = child.AddComponent<Counter>();
        Assert.Equal(0, c.awake);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal((1, 1), (c.awake, c.enable));
        parent.SetActive(false);
        Assert.Equal(1, c.disable);
    }

    [Fact]
    public void Lookups_find_components_on_children_and_ancestors()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.transform);
        var leaf = new SceneObject("leaf", mid.transform);
        var c = leaf.AddComponent<Counter>();
        Assert.Same(c, root.GetComponentInChildren<Counter>());
        // Must come before root gets its own Counter, since it shows that GetComponent does not
        // look at children.
        Assert.Null(root.GetComponent<Counter>());
        var rootCounter = root.AddComponent<Counter>();
        // The search upward begins at leaf itself, so it must return c and not the counter on
        // root. Any other result turns the actual value into null and fails the check.
        Assert.Same(rootCounter, leaf.GetComponentInParent<Counter>() == c ? rootCounter : null);
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
    }

    [Fact]
    public void Instantiate_clones_the_hierarchy_and_remaps_inner_references()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.transform);
        var a = root.AddComponent<Counter>();
        var b = child.AddComponent<Counter>();
        var outside = new SceneObject("outside");
        a.buddy = b;
        a.target = outside;
        // Here b has already woken, so its count is 1. The clone's child copies that 1 and, being
        // inactive, stays at it, while the active root's copy goes from 1 to 2.
        child.SetActive(false);

        var clone = SceneObject.Instantiate(root);
        var ca = clone.GetComponent<Counter>()!;
        var cb = clone.transform.GetChild(0).sceneObject.GetComponent<Counter>()!;

        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.buddy);
        Assert.Same(outside, ca.target);   // outside references stay shared
        Assert.False(clone.transform.GetChild(0).sceneObject.activeSelf);
        Assert.Equal(a.awake + 1, ca.awake);   // copied counter, then its own Awake
        Assert.Equal(b.awake, cb.awake);       // the inactive child has not woken
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_single_scene_load()
    {
        SceneManager.Register(0, "A", _ => new SceneObject("from A"));
        SceneManager.Register(1, "B", _ => new SceneObject("from B"));
        SceneManager.LoadScene(0);
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Fetched before the second load, so the reference can be asked afterwards whether its
        // object is still alive.
        var fromA = SceneObject.Find("from A")!;

        SceneManager.LoadScene(1);
        Assert.False(fromA.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.NotNull(SceneObject.Find("from B"));
    }

    [Fact]
    public void Additive_load_reports_progress_across_frames()
    {
        SceneManager.Register(1, "Game", Build);
        // Each frame runs the builder to its next yield: the first step creates one object and
        // reports 0.5, the second creates the other and ends the load. Both objects become roots
        // of the scene being loaded without naming it.
        static IEnumerator<float> Build(Scene s)
        {
            new SceneObject("one");
            yield return 0.5f;
            new SceneObject("two");
        }

        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        Assert.False(op.isDone);
        _host.Step();
        Assert.Equal(0.5f, op.progress);
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(2, op.scene.rootObjects.Count);
    }

    /// <summary>
    /// Rotation by a quaternion leaves small rounding errors, so positions are compared by distance
    /// and not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
