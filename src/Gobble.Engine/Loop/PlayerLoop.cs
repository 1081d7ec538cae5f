/*
 * Runs one frame per call of RunFrame: it reads the clock, then walks input, fixed steps, update,
 * tweens, late, draw and end of frame in that order. Components come in through Register, which
 * sorts them by interface into the lists the phases walk, and destruction waits in queues until
 * the frame ends. Continuations, condition waits and posted callbacks are parked in queues that
 * RunPhases drains at set points. The `phase` property ties the two sides together, because
 * EnqueueUpdate reads it to choose a queue. Exceptions from component callbacks, input polling,
 * rendering and waiting code are caught one at a time and reported, so the rest of the frame still
 * runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Gobble.Engine.Async;
using Gobble.Engine.Logging;
using Gobble.Engine.Reactive;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Loop;

/// <summary>
/// Drives everything on the main thread, once per frame: input, fixed steps, update, tweens, late, draw, end of frame.
/// </summary>
public sealed class PlayerLoop
{
    public const float DefaultFixedDelta = 0.02f;
    /// <summary>
    /// With the default step this allows 5 x 0.02 = 0.1 s of fixed time per frame, so at longer
    /// frames physics falls behind scaled time.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 5;
    /// <summary>
    /// Caps real time before timeScale is applied, so deltaTime itself can be larger: a scale of 3
    /// gives up to 1 s.
    /// </summary>
    public const float MaximumDeltaTime = 1f / 3f;

    readonly BehaviourList<IUpdate> _updates = new();
    readonly BehaviourList<IFixedUpdate> _fixedUpdates = new();
    readonly BehaviourList<ILateUpdate> _lateUpdates = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startBatch = new();
    readonly List<IFixedStepSystem> _fixedSystems = new();
    readonly List<ITweenSystem> _tweenSystems = new();
    readonly List<IInputSystem> _inputSystems = new();
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    readonly ContinuationQueue _updateContinuations = new();
    readonly ContinuationQueue _nextFrameContinuations = new();
    readonly ContinuationQueue _endOfFrameContinuations = new();
    readonly List<ConditionWait> _conditionWaits = new();
    /// <summary>
    /// Concurrent because Post may be called from other threads; the plain lists above have no
    /// locking and belong to the main thread.
    /// </summary>
    readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _posted = new();
    /// <summary>
    /// Held in a static field so that walking the list creates no delegate per frame. The catch
    /// sits around a single component, so one that throws does not keep the others from running.
    /// </summary>
    static readonly Action<IUpdate> RunUpdate = static u =>
    {
        if (((Component)u).finished) return;
        try { u.Update(); }
        catch (Exception e) { GameCode.Report(e, u, "Update"); }
    };
    static readonly Action<IFixedUpdate> RunFixedUpdate = static u =>
    {
        if (((Component)u).finished) return;
        try { u.FixedUpdate(); }
        catch (Exception e) { GameCode.Report(e, u, "FixedUpdate"); }
    };
    static readonly Action<ILateUpdate> RunLateUpdate = static u =>
    {
        if (((Component)u).finished) return;
        try { u.LateUpdate(); }
        catch (Exception e) { GameCode.Report(e, u, "LateUpdate"); }
    };
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    double _fixedAccumulator;

    /// <summary>
    /// Takes over the creating thread: it becomes the main thread, and its synchronization context
    /// is replaced so that awaits started there resume through this loop. The helpers receive the
    /// loop while it is still being built, with only the properties assigned before them set.
    /// </summary>
    internal PlayerLoop(EngineContext context, IClock clock)
    {
        this.context = context;
        this.clock = clock;
        mainThreadId = Environment.CurrentManagedThreadId;
        synchronizationContext = new MainThreadContext(this);
        routines = new RoutineScheduler();
        frameProviders = new LoopFrameProviders(this);
        timeProviders = new LoopTimeProviders(this);
        SynchronizationContext.SetSynchronizationContext(synchronizationContext);
    }

    /// <summary>The loop of the current engine context.</summary>
    public static PlayerLoop Current => EngineContext.Current.loop;

    /// <summary>
    /// Lets GameCode.Report log an error raised outside any engine context, where there is no loop
    /// to remember it.
    /// </summary>
    internal static bool HasCurrent => EngineContext.CurrentOrNull != null;

    public EngineContext context { get; }
    public IClock clock { get; }

    /// <summary>The thread that runs the frames (the one that last ran one, or that created the loop).</summary>
    public int mainThreadId { get; private set; }
    public MainThreadContext synchronizationContext { get; }
    internal RoutineScheduler routines { get; }
    internal LoopFrameProviders frameProviders { get; }
    internal LoopTimeProviders timeProviders { get; }
    public IRenderer? renderer { get; set; }

    /// <summary>
    /// At 0 the fixed-step accumulator stops growing and deltaTime is 0, while Update and
    /// unscaledDeltaTime go on.
    /// </summary>
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = DefaultFixedDelta;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double scaledTime { get; private set; }
    public int frameCount { get; private set; }
    public bool inFixedStep { get; private set; }
    public bool quitRequested { get; private set; }

    /// <summary>Time spent in each phase (the frame benchmark prints it).</summary>
    public PhaseTimings timings { get; } = new();

    /// <summary>The current phase, for awaiters that resume "in the update phase".</summary>
    public LoopPhase phase { get; private set; } = LoopPhase.Idle;

    /// <summary>Raised when an async continuation or a posted callback throws.</summary>
    public event Action<Exception>? UnhandledError;

    /// <summary>
    /// Only raises a flag: RunFrame does not look at it, and nothing here lowers it again.
    /// </summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Adding a system twice has no effect; systems step in the order they were added.
    /// </summary>
    public void AddFixedStepSystem(IFixedStepSystem s) { if (!_fixedSystems.Contains(s)) _fixedSystems.Add(s); }
    public void RemoveFixedStepSystem(IFixedStepSystem s) => _fixedSystems.Remove(s);
    public void AddTweenSystem(ITweenSystem s) { if (!_tweenSystems.Contains(s)) _tweenSystems.Add(s); }
    public void RemoveTweenSystem(ITweenSystem s) => _tweenSystems.Remove(s);
    public void AddInputSystem(IInputSystem s) { if (!_inputSystems.Contains(s)) _inputSystems.Add(s); }
    public void RemoveInputSystem(IInputSystem s) => _inputSystems.Remove(s);

    /// <summary>Makes the calling thread this loop's main thread (a test runner may move a test between threads).</summary>
    internal void AdoptThread()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (SynchronizationContext.Current != synchronizationContext)
            SynchronizationContext.SetSynchronizationContext(synchronizationContext);
    }

    public void RunFrame()
    {
        // The value returned is handed back in the finally block, so the outer context is left
        // properly even when a phase throws.
        var outer = EngineContext.EnterFrame(context);
        try
        {
            AdoptThread();
            RunPhases();
        }
        finally { EngineContext.LeaveFrame(outer); }
    }

    void RunPhases()
    {
        var real = clock.NextFrame();
        // After a stall of 2 s the game advances by a third of a second, though the clock's own
        // Now moves by the full 2 s.
        unscaledDeltaTime = (float)Math.Min(real, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        scaledTime += deltaTime;
        frameCount++;

        phase = LoopPhase.Input;
        for (var i = 0; i < _inputSystems.Count; i++)
        {
            try { _inputSystems[i].Poll(); }
            catch (Exception e) { ReportError(e); }
        }

        phase = LoopPhase.FixedStep;
        var fixedStart = Stopwatch.GetTimestamp();
        RunFixedSteps();
        var updateStart = Stopwatch.GetTimestamp();

        phase = LoopPhase.Update;
        // Comes before the Update walk, so a component waiting for its start gets it before its
        // first Update.
        RunStarts();
        _updates.ForEach(RunUpdate);
        frameProviders.update.Run(frameCount);
        timeProviders.Tick();
        routines.Step();
        RunPosted();
        SceneManager.StepPendingLoads();
        // Everything in the next-frame queue by now joins this run. What a running continuation
        // adds through EnqueueUpdate goes to the next-frame queue, since the phase is Update, so
        // one that keeps re-queuing itself resumes once per frame instead of looping here.
        _nextFrameContinuations.MoveTo(_updateContinuations);
        _updateContinuations.RunAll(this);
        RunConditionWaits();

        phase = LoopPhase.Tweens;
        for (var i = 0; i < _tweenSystems.Count; i++) _tweenSystems[i].Tick(deltaTime, unscaledDeltaTime);

        phase = LoopPhase.Late;
        var lateStart = Stopwatch.GetTimestamp();
        _lateUpdates.ForEach(RunLateUpdate);

        phase = LoopPhase.Draw;
        var drawStart = Stopwatch.GetTimestamp();
        if (renderer != null)
        {
            try { renderer.Render(); }
            catch (Exception e) { GameCode.Report(e, renderer, "Render"); }
        }

        var drawEnd = Stopwatch.GetTimestamp();
        // Tweens count as update time; input polling and end-of-frame work fall in none of the
        // four sums.
        timings.Add(updateStart - fixedStart, lateStart - updateStart, drawStart - lateStart, drawEnd - drawStart);

        phase = LoopPhase.EndOfFrame;
        _endOfFrameContinuations.RunAll(this);
        // Last, so that an object destroyed during Update exists until the frame is drawn, and
        // destroys queued by end-of-frame continuations still happen in this frame.
        RunDestroys();
        phase = LoopPhase.Idle;
    }

    void RunFixedSteps()
    {
        _fixedAccumulator += deltaTime;
        var steps = 0;
        // At 60 frames a second and a 0.02 step, frame 1 gathers 0.0167 and runs nothing; frame 2
        // reaches 0.0333, runs one step and keeps 0.0133. The small tolerance stops rounding from
        // delaying a step that is due. After a stall of a third of a second, five steps use 0.1
        // and the remaining 0.233 is dropped below.
        while (_fixedAccumulator >= fixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDeltaTime;
            steps++;
            inFixedStep = true;
            // FixedUpdate runs before the systems step, so what it changes is seen by the same
            // step.
            _fixedUpdates.ForEach(RunFixedUpdate);
            frameProviders.fixedStep.Run(frameCount);
            for (var i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].Step(fixedDeltaTime);
            inFixedStep = false;
        }
        // A long stall does not make the game run fast afterwards.
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > fixedDeltaTime) _fixedAccumulator = 0;
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components enabled by a Start get their own Start in the same pass.
        while (_startQueue.Count > 0)
        {
            // Copied to a second list because RunStart may add to the queue while the batch is
            // walked.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (var i = 0; i < _startBatch.Count; i++) _startBatch[i].RunStart();
            _startBatch.Clear();
        }
    }

    void RunDestroys()
    {
        // Destroying may queue more, so this repeats until both lists are empty.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                // A component may be queued twice or already be gone with its object; the test
                // makes the later entry do nothing.
                if (!c.destroyed) c.sceneObject.DestroyComponentNow(c);
            }
            _destroyComponents.Clear();
            for (var i = 0; i < _destroyObjects.Count; i++) _destroyObjects[i].DestroyNow();
            _destroyObjects.Clear();
        }
    }

    void RunConditionWaits()
    {
        for (var i = 0; i < _conditionWaits.Count; i++)
        {
            var w = _conditionWaits[i];
            bool done;
            try { done = w.condition(); }
            catch (Exception e) { ReportError(e); done = true; }
            if (!done) continue;
            // Removed before the continuation runs, so it cannot resume twice. Stepping back
            // matters: removing index 2 moves item 3 into its place, and the loop must visit 2
            // again.
            _conditionWaits.RemoveAt(i--);
            Guard(w.continuation);
        }
    }

    void RunPosted()
    {
        // Callbacks posted while this drains run in the same pass.
        while (_posted.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { ReportError(e); }
        }
    }

    /// <summary>
    /// The lists do not check for duplicates, so each call needs a matching Unregister or the
    /// component is called twice a frame. One added during a walk is first called in the next walk.
    /// </summary>
    internal void Register(Component c)
    {
        if (c is IUpdate u) _updates.Add(u);
        if (c is IFixedUpdate f) _fixedUpdates.Add(f);
        if (c is ILateUpdate l) _lateUpdates.Add(l);
        if (!c.started) _startQueue.Add(c);
    }

    /// <summary>
    /// Takes effect at once, even in the middle of a walk. The start queue is left alone, so a
    /// component removed before its start still reaches RunStart.
    /// </summary>
    internal void Unregister(Component c)
    {
        if (c is IUpdate u) _updates.Remove(u);
        if (c is IFixedUpdate f) _fixedUpdates.Remove(f);
        if (c is ILateUpdate l) _lateUpdates.Remove(l);
    }

    internal void QueueDestroy(SceneObject o) => _destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    internal void EnqueueUpdate(Action continuation)
    {
        // Resumes in this frame's update phase if it has not run yet, else in the next frame's.
        if (phase is LoopPhase.Idle or LoopPhase.Input or LoopPhase.FixedStep) _updateContinuations.Add(continuation);
        else _nextFrameContinuations.Add(continuation);
    }

    internal void EnqueueNextFrame(Action continuation) => _nextFrameContinuations.Add(continuation);
    internal void EnqueueEndOfFrame(Action continuation) => _endOfFrameContinuations.Add(continuation);
    internal void EnqueueCondition(Func<bool> condition, Action continuation) => _conditionWaits.Add(new ConditionWait(condition, continuation));
    internal void Post(SendOrPostCallback cb, object? state) => _posted.Enqueue((cb, state));

    /// <summary>Errors already logged once, by source and fault (see <see cref="GameCode"/>).</summary>
    internal HashSet<(object source, string fault)> reportedErrors { get; } = new();

    /// <summary>
    /// A listener on UnhandledError replaces the log: with one attached, nothing is written here.
    /// </summary>
    internal void ReportError(Exception e)
    {
        if (UnhandledError != null) UnhandledError(e);
        else GameCode.Report(e, null, "unhandled error in a task");
    }

    void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { ReportError(e); }
    }

    readonly record struct ConditionWait(Func<bool> condition, Action continuation);
}

/// <summary>
/// Listed in the order RunPhases sets them; Idle holds between frames.
/// </summary>
public enum LoopPhase { Idle, Input, FixedStep, Update, Tweens, Late, Draw, EndOfFrame }
