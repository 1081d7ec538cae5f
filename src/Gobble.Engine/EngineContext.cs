using Gobble.Engine.Loop;

namespace Gobble.Engine;

/// <summary>
/// All of the engine's state for one run: the loop and its clock, the physics world, tweens, scenes, input, screen,
/// rendering, UI, assets, settings, audio and the log's listeners. A host (the headless host, the desktop host) creates
/// and owns it; the static facades (<c>Time</c>, <c>Physics</c>, <c>SceneManager</c>, <c>Input</c>, ...) forward to
/// <see cref="Current"/>. Several contexts may live in one process, each on its own thread or taking turns.
/// </summary>
public sealed class EngineContext : IDisposable
{
    // The context whose frame runs on this thread wins; otherwise the one the calling code created or entered.
    // An async local, because a test runner may move a test between threads (constructor and method).
    [ThreadStatic] static EngineContext? _running;
    static readonly AsyncLocal<EngineContext?> Entered = new();

    readonly EngineContext? _previous;
    object?[] _locals = new object?[8];
    bool _disposed;

    static EngineContext() => Reactive.ContextProviders.Install();

    public EngineContext(IClock clock)
    {
        _previous = Entered.Value;
        Entered.Value = this;
        this.clock = clock;
        loop = new PlayerLoop(this, clock);
        tweens = new Tweening.TweenEngine();
        loop.AddTweenSystem(tweens);
        physics = new Physics.PhysicsSystem(loop);
    }

    /// <summary>The context of the running frame or of the calling code; outside any host there is none.</summary>
    public static EngineContext Current =>
        _running ?? Entered.Value
        ?? throw new InvalidOperationException("no engine context here: a host (HeadlessHost, the desktop host) creates one first");

    /// <summary>The current context, or nothing outside a host.</summary>
    public static EngineContext? CurrentOrNull => _running ?? Entered.Value;

    public IClock clock { get; }
    public PlayerLoop loop { get; }
    internal Tweening.TweenEngine tweens { get; }
    internal Physics.PhysicsSystem physics { get; }
    internal Scenes.SceneManager.State scenes { get; } = new();
    internal Input.Input.State input { get; } = new();
    internal Platform.Screen.State screen { get; } = new();
    internal Platform.PlatformInfo.State platform { get; } = new();
    internal Settings.SettingsStore settings { get; set; } = new();
    internal Assets.AssetCatalog.State assets { get; } = new();
    internal Rendering.RenderState rendering { get; } = new();
    internal UI.UIState ui { get; } = new();
    internal List<Geometry2D.PolygonCollider2D> colliders2D { get; } = new();
    internal Logging.Log.Listeners log { get; } = new();
    internal Audio.AudioState audio { get; } = new();

    /// <summary>Makes this the context of the calling code (and of the async work it starts).</summary>
    public void MakeCurrent()
    {
        Entered.Value = this;
        loop.AdoptThread();
    }

    internal static EngineContext? EnterFrame(EngineContext context)
    {
        var outer = _running;
        _running = context;
        return outer;
    }

    internal static void LeaveFrame(EngineContext? outer) => _running = outer;

    static int _nextLocal;

    // One counter for every ContextLocal<T>, whatever its T.
    internal static int NewLocalIndex() => Interlocked.Increment(ref _nextLocal);

    /// <summary>The slot of one <see cref="ContextLocal{T}"/> in this context.</summary>
    internal ref object? Local(int index)
    {
        if (index >= _locals.Length) Array.Resize(ref _locals, Math.Max(index + 1, _locals.Length * 2));
        return ref _locals[index];
    }

    /// <summary>Tears every scene down and hands the calling code back to the context that was current before.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var outer = EnterFrame(this);
        try
        {
            Scenes.SceneManager.Reset();
            physics.Dispose();
        }
        finally
        {
            LeaveFrame(outer);
            if (Entered.Value == this) Entered.Value = _previous;
        }
    }
}

/// <summary>A value that exists once per engine context (a singleton instance, a count the game keeps).</summary>
public sealed class ContextLocal<T>
{
    readonly int _index = EngineContext.NewLocalIndex();

    /// <summary>This context's value; the type's default until set.</summary>
    public T Value
    {
        get => EngineContext.Current.Local(_index) is T v ? v : default!;
        set => EngineContext.Current.Local(_index) = value;
    }
}
