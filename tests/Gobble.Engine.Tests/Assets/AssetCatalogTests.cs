/*
 * Exercises the static AssetCatalog by registering loaders under addresses, loading them and
 * checking what comes back, which thread ran the loader and what unloading disposes. xUnit makes a
 * new instance of the class for each test, so each one runs in its own HeadlessHost, disposed
 * afterwards. Tests that provoke an error announce it with ExpectError before the load, then read
 * it back through ErrorLines.
 */
using Gobble.Engine.Assets;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Xunit;

namespace Gobble.Engine.Tests.Assets;

public sealed class AssetCatalogTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records its own disposal, so a test can tell whether the catalog really unloaded it.
    /// </summary>
    sealed class Data : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    sealed class Marker : Component
    {
        public int value;
    }

    [Fact]
    public void A_missing_address_gives_one_error_naming_it_and_completes_with_nothing()
    {
        _host.ExpectError("Nowhere");
        var request = AssetCatalog.LoadAsset<Data>("Nowhere");
        Assert.True(request.isDone);
        Assert.Null(request.result);
        Assert.Contains("Nowhere", Assert.Single(_host.ErrorLines()));
    }

    [Fact]
    public void Background_loads_complete_off_the_main_thread_and_are_read_on_it()
    {
        int? loadThread = null;
        using var gate = new ManualResetEventSlim();
        AssetCatalog.Register("Big", () =>
        {
            loadThread = Environment.CurrentManagedThreadId;
            // Holds the load open until the test has seen the request pending; without the gate a
            // quick load could finish before that check. The 60 s limit bounds the wait if the
            // gate is not opened.
            gate.Wait(60_000);
            return new Data();
        }, background: true);

        var request = AssetCatalog.LoadAsset<Data>("Big");
        _host.Step();
        Assert.False(request.isDone);
        gate.Set();
        // The loader thread runs in real time, not on the fixed clock: a generous bound, as a loaded machine can hold it back.
        Assert.True(SpinWait.SpinUntil(() => request.isDone, 60_000));
        _host.Step();
        Assert.NotNull(request.result);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadThread);
        Assert.Same(request.result, AssetCatalog.LoadAsset<Data>("Big").result);   // loaded once
    }

    [Fact]
    public void Labels_list_locations_and_prefabs_instantiate_as_live_clones()
    {
        AssetCatalog.RegisterPrefab("Stage1", parent =>
        {
            var o = new SceneObject("s", parent);
            o.AddComponent<Marker>().value = 7;
            return o;
        }, "Stage");
        // Shares the label with the prefab, so the listing below must return both kinds, in the
        // order they were registered.
        AssetCatalog.Register("Other", () => new Data(), false, "Stage");

        var locations = AssetCatalog.LoadResourceLocations("Stage").result!;
        Assert.Equal(new[] { "Stage1", "Other" }, locations.Select(l => l.address));

        var container = new SceneObject("box");
        var a = AssetCatalog.Instantiate("Stage1", container.transform).result!;
        var b = AssetCatalog.Instantiate("Stage1", container.transform).result!;
        Assert.NotSame(a, b);
        Assert.True(a.activeInHierarchy);
        // The 7 set by the registered builder has to arrive on the instance, which shows that
        // component values are carried along.
        Assert.Equal(7, a.GetComponent<Marker>()!.value);
        Assert.Same(container.transform, a.transform.parent);
    }

    [Fact]
    public void Unreferenced_assets_are_unloaded_and_referenced_ones_stay()
    {
        AssetCatalog.Register("Kept", () => new Data());
        AssetCatalog.Register("Dropped", () => new Data());
        var kept = AssetCatalog.LoadAsset<Data>("Kept").result!;
        var dropped = AssetCatalog.LoadAsset<Data>("Dropped").result!;
        // Each load above holds a reference until it is released. Only this one is given back, so
        // the unload reports 1 and leaves the other asset undisposed.
        AssetCatalog.Release("Dropped");

        Assert.Equal(1, AssetCatalog.UnloadUnusedAssets());
        Assert.True(dropped.disposed);
        Assert.False(kept.disposed);
    }

    [Fact]
    public void A_request_for_the_wrong_type_fails_clearly()
    {
        _host.ExpectError("Numbers");
        AssetCatalog.Register("Numbers", () => new Data());
        // The address exists but holds a Data, so asking for a SceneObject must give a null result
        // and one logged error instead of an exception.
        Assert.Null(AssetCatalog.LoadAsset<SceneObject>("Numbers").result);
        Assert.Contains("Numbers", Assert.Single(_host.ErrorLines()));
    }
}
