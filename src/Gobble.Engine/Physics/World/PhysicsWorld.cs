using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gobble.Engine.Physics;

/// <summary>
/// One Jitter2 world, stepped on the calling thread, plus what the game needs on top: layers with a
/// collision matrix and extra contact layers, per-pair switches, triggers with enter/exit
/// notifications (also for kinematic and sleeping bodies), collision enter notifications and
/// kinematic move-to-position.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly HashSet<ulong> _ignoredPairs = new();
    private readonly Dictionary<ulong, PhysicsCollider> _shapeOwners = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _pendingMoves = new();
    private readonly List<HoledGround> _holedGrounds = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private int _nextColliderId;
    private bool _disposed;

    public PhysicsWorld()
    {
        J = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new LayerFilter(this),
            // Swept contacts only where a step could carry a small body through the flat ground;
            // sweeping every slowly moving pair costs more than the whole rest of the step.
            CcdVelocityThreshold = 3f,
            SolveMode = SolveMode.Deterministic,
        };
        // Pairs that can never make a contact (no dynamic side) stay out of the pair set altogether:
        // a stage of sleeping kinematic obstacles on a static ground would otherwise cost every step.
        J.DynamicTree.Filter = TreeFilter;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        InitRaycasts();
    }

    internal World J { get; }

    /// <summary>Length of the last step (0.02 s until the first one); damping factors follow it.</summary>
    public float StepLength { get; private set; } = 0.02f;

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => J.Gravity.ToNumerics();
        set => J.Gravity = value.ToJ();
    }

    public int BodyCount => _bodies.Count;

    /// <summary>Relative speed (units per second) below which continuous collision skips a pair.</summary>
    public float CcdSpeedThreshold
    {
        get => J.CcdVelocityThreshold;
        set => J.CcdVelocityThreshold = value;
    }

    /// <summary>Jitter2's own phase timings of the last step, in milliseconds (for benchmarks).</summary>
    internal ReadOnlySpan<double> JitterTimings => J.DebugTimings;

    public PhysicsBody CreateBody(BodyType type = BodyType.Dynamic)
    {
        ThrowIfDisposed();
        var body = new PhysicsBody(this, type);
        _bodies.Add(body);
        return body;
    }

    // ---- layers and pair switches

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        DropContactsBrokenByRules(null);
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Switches contacts between two colliders off (or back on). The switch names the colliders, so it
    /// survives mesh replacement. Switching off drops an existing contact at once, so a body resting
    /// on the other collider falls in the next step.
    /// </summary>
    public void IgnoreCollision(PhysicsCollider a, PhysicsCollider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.World != this || b.World != this) throw new ArgumentException("Both colliders must belong to this world.");
        ulong key = PairKey(a, b);
        if (ignore)
        {
            if (_ignoredPairs.Add(key)) DropContactsBetween(a, b);
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.WakeBodies();
            b.WakeBodies();
        }
    }

    /// <summary>Adds to <paramref name="into"/> every collider that <paramref name="collider"/> has its collisions switched off with.</summary>
    public void GetIgnoredPartners(PhysicsCollider collider, List<PhysicsCollider> into)
    {
        uint id = (uint)collider.Id;
        foreach (ulong key in _ignoredPairs)
        {
            uint x = (uint)(key >> 32), y = (uint)key;
            if (x != id && y != id) continue;
            uint other = x == id ? y : x;
            if (_collidersById.TryGetValue((int)other, out PhysicsCollider? partner)) into.Add(partner);
        }
    }

    public bool IsIgnoringCollision(PhysicsCollider a, PhysicsCollider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Whether the two colliders may touch: layers (or extra contact layers) and pair switch.</summary>
    public bool CanCollide(PhysicsCollider a, PhysicsCollider b)
    {
        if (a == b || !a.Enabled || !b.Enabled || !a.IsValid || !b.IsValid) return false;
        return LayersTouch(a, b) && !_ignoredPairs.Contains(PairKey(a, b));
    }

    private bool LayersTouch(PhysicsCollider a, PhysicsCollider b)
    {
        uint bitA = 1u << a.Layer, bitB = 1u << b.Layer;
        return (_layerMatrix[a.Layer] & bitB) != 0 || (a.ExtraContactLayers & bitB) != 0 || (b.ExtraContactLayers & bitA) != 0;
    }

    internal static ulong PairKey(PhysicsCollider a, PhysicsCollider b)
    {
        uint x = (uint)a.Id, y = (uint)b.Id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is RigidBodyShape sa && b is RigidBodyShape sb &&
            sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic)
        {
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes a body's shapes out of the tree and puts them back after its motion type changed, so the
    /// pair set (filtered by motion type) is rebuilt for it.
    /// </summary>
    internal void ReinsertShapes(PhysicsBody body, MotionType newType)
    {
        JBody rb = body.J;
        var shapes = body.ShapeScratch;
        shapes.Clear();
        foreach (RigidBodyShape shape in rb.Shapes) shapes.Add(shape);
        foreach (RigidBodyShape shape in shapes) DropArbitersOf(shape);
        foreach (RigidBodyShape shape in shapes) rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        rb.MotionType = newType;
        foreach (RigidBodyShape shape in shapes) rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapes.Clear();
    }

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (FlatTriangle.IsParked(sa) || FlatTriangle.IsParked(sb)) return false;
            JBody ra = sa.RigidBody, rb = sb.RigidBody;
            // Jitter2 skips these pairs anyway; doing it first keeps the sleeping stage cheap.
            if (!ra.IsActive && !rb.IsActive) return false;
            if (ra.MotionType != MotionType.Dynamic && rb.MotionType != MotionType.Dynamic) return false;
            if (sa is not IColliderShape ca || sb is not IColliderShape cb) return true;
            PhysicsCollider a = ca.Collider, b = cb.Collider;
            if (a.IsTrigger || b.IsTrigger) return false;
            return world.CanCollide(a, b);
        }
    }

    // ---- stepping

    /// <summary>
    /// One step: the holed grounds cut to their openings as last set, kinematic moves, the Jitter2 step
    /// (single-threaded), trigger overlaps, then the notifications, so handlers may change the world freely.
    /// </summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        if (!(dt > 0f) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A step needs a positive length.");
        if (dt != StepLength)
        {
            StepLength = dt;
            foreach (PhysicsBody body in _bodies) body.ApplyDamping(dt);
        }
        StepCount++;

        for (int i = 0; i < _holedGrounds.Count; i++) _holedGrounds[i].Rebuild();
        for (int i = 0; i < _pendingMoves.Count; i++) _pendingMoves[i].BeginMove(dt);
        _begunThisStep.Clear();
        _endedThisStep.Clear();

        J.Step(dt, false);

        for (int i = 0; i < _pendingMoves.Count; i++) _pendingMoves[i].EndMove();
        _pendingMoves.Clear();

        UpdateTriggers();
        ForgetStaleTouches();
        DispatchEvents();
    }

    internal void QueueMove(PhysicsBody body) => _pendingMoves.Add(body);

    internal void AddHoledGround(HoledGround ground) => _holedGrounds.Add(ground);

    internal void RemoveHoledGround(HoledGround ground) => _holedGrounds.Remove(ground);

    // ---- bookkeeping for bodies, colliders and shapes

    internal int NextColliderId() => ++_nextColliderId;

    private readonly Dictionary<int, PhysicsCollider> _collidersById = new();

    internal void RegisterCollider(PhysicsCollider collider)
    {
        ThrowIfDisposed();
        _collidersById[collider.Id] = collider;
    }

    internal void UnregisterCollider(PhysicsCollider collider)
    {
        _collidersById.Remove(collider.Id);
        if (collider.IsTrigger) _triggers.Remove(collider);
        // Pair switches naming it can never match again; drop them so the set does not grow.
        RemoveIgnoresOf(collider);
    }

    private void RemoveIgnoresOf(PhysicsCollider collider)
    {
        if (_ignoredPairs.Count == 0) return;
        uint id = (uint)collider.Id;
        _ignoredPairs.RemoveWhere(k => (uint)(k >> 32) == id || (uint)k == id);
    }

    internal void HookBody(JBody body)
    {
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
    }

    internal JBody CreateStaticJitterBody()
    {
        JBody rb = J.CreateRigidBody();
        JitterWarmup.Prepare(rb);
        rb.MotionType = MotionType.Static;
        HookBody(rb);
        return rb;
    }

    internal void RemoveJitterBody(JBody rb)
    {
        DropArbitersOf(rb);
        J.Remove(rb);
    }

    internal void DestroyBody(PhysicsBody body)
    {
        _pendingMoves.Remove(body);
        _bodies.Remove(body);
        RemoveJitterBody(body.J);
    }

    internal void AttachShape(JBody rb, RigidBodyShape shape, PhysicsCollider collider)
    {
        _shapeOwners[shape.ShapeId] = collider;
        collider.attachedShapes.Add(shape);
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    internal void DetachShape(RigidBodyShape shape, PhysicsCollider collider)
    {
        JBody? rb = shape.RigidBody;
        if (rb == null) return;
        DropArbitersOf(shape);
        rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _shapeOwners.Remove(shape.ShapeId);
        RemoveAttached(collider.attachedShapes, shape);
    }

    private static void RemoveAttached(List<RigidBodyShape> list, RigidBodyShape shape)
    {
        // Recent shapes are removed first most of the time (pieces of the ground are recycled in order).
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] != shape) continue;
            int last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
            return;
        }
    }

    internal void DropContactsOf(RigidBodyShape shape) => DropArbitersOf(shape);

    internal PhysicsCollider? OwnerOf(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    // ---- dropping contacts

    private readonly List<Arbiter> _arbiterScratch = new();

    private void DropArbitersOf(RigidBodyShape shape)
    {
        JBody rb = shape.RigidBody;
        ulong id = shape.ShapeId;
        _arbiterScratch.Clear();
        foreach (Arbiter arb in rb.Contacts)
        {
            ArbiterKey key = arb.Handle.Data.Key;
            if (key.Key1 == id || key.Key2 == id) _arbiterScratch.Add(arb);
        }
        RemoveScratchArbiters();
    }

    private void DropArbitersOf(JBody rb)
    {
        _arbiterScratch.Clear();
        foreach (Arbiter arb in rb.Contacts) _arbiterScratch.Add(arb);
        RemoveScratchArbiters();
    }

    private void RemoveScratchArbiters()
    {
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            Arbiter arb = _arbiterScratch[i];
            NoteArbiterGone(arb);
            J.Remove(arb);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Drops contacts between <paramref name="a"/> and <paramref name="b"/>, walking the smaller side.</summary>
    private void DropContactsBetween(PhysicsCollider a, PhysicsCollider b)
    {
        if (b.attachedShapes.Count < a.attachedShapes.Count) (a, b) = (b, a);
        _arbiterScratch.Clear();
        foreach (RigidBodyShape shape in a.attachedShapes)
        {
            ulong id = shape.ShapeId;
            foreach (Arbiter arb in shape.RigidBody.Contacts)
            {
                ArbiterKey key = arb.Handle.Data.Key;
                ulong other = key.Key1 == id ? key.Key2 : key.Key2 == id ? key.Key1 : 0;
                if (other == 0) continue;
                if (OwnerOf(other) == b && !_arbiterScratch.Contains(arb)) _arbiterScratch.Add(arb);
            }
        }
        RemoveScratchArbiters();
        a.WakeBodies();
        b.WakeBodies();
    }

    /// <summary>After a layer, flag or matrix change: drops contacts the rules no longer allow.</summary>
    private void DropContactsBrokenByRules(PhysicsCollider? only)
    {
        _arbiterScratch.Clear();
        if (only != null)
        {
            foreach (RigidBodyShape shape in only.attachedShapes) CollectBroken(shape.RigidBody);
        }
        else
        {
            foreach (PhysicsBody body in _bodies) CollectBroken(body.J);
        }
        RemoveScratchArbiters();
    }

    private void CollectBroken(JBody rb)
    {
        foreach (Arbiter arb in rb.Contacts)
        {
            ArbiterKey key = arb.Handle.Data.Key;
            PhysicsCollider? a = OwnerOf(key.Key1), b = OwnerOf(key.Key2);
            if (a == null || b == null) continue;
            if (a.IsTrigger || b.IsTrigger || !CanCollide(a, b))
            {
                if (!_arbiterScratch.Contains(arb)) _arbiterScratch.Add(arb);
            }
        }
    }

    internal void OnContactRulesChanged(PhysicsCollider collider)
    {
        DropContactsBrokenByRules(collider);
        collider.WakeBodies();
    }

    internal void OnTriggerFlagChanged(PhysicsCollider collider)
    {
        if (collider.IsTrigger)
        {
            if (!_triggers.Contains(collider)) _triggers.Add(collider);
        }
        else
        {
            _triggers.Remove(collider);
        }
        OnContactRulesChanged(collider);
    }

    public bool IsDisposed => _disposed;

    /// <summary>Frees the Jitter2 world; every body and collider of it becomes invalid and ignores further calls to Destroy.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (PhysicsBody body in _bodies) body.Invalidate();
        foreach (PhysicsCollider collider in _collidersById.Values) collider.Invalidate();
        _bodies.Clear();
        _holedGrounds.Clear();
        _collidersById.Clear();
        _triggers.Clear();
        J.Dispose();
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
    }
}
