/*
 * Turns Jitter2's contact callbacks and the world's own overlap tests into enter and exit
 * notifications. During the Jitter2 step, OnBeginCollide and OnEndCollide count the arbiters of
 * each collider pair in _touches, and a pair that newly meets queues a collision. Afterwards
 * UpdateTriggers queues the differences between this step's overlaps and the last step's,
 * ForgetStaleTouches drops pairs that stayed apart, and DispatchEvents calls the handlers. Step
 * raises StepCount before all of this, because touches are dated by it. Pairs are keyed by
 * PairKey, which gives the same key whichever collider comes first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gobble.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte
    {
        CollisionEnter,
        TriggerEnter,
        TriggerExit,
    }

    private struct PendingEvent
    {
        public EventKind Kind;
        public PhysicsCollider A;
        public PhysicsCollider B;
        public Vector3 Point;
        public Vector3 Normal; // from B toward A
        public Vector3 RelativeVelocity; // A minus B
    }

    /// <summary>
    /// Contact state of one collider pair: Arbiters counts its live shape contacts, and LastStep is
    /// the StepCount at which that count last changed.
    /// </summary>
    private struct Touch
    {
        public int Arbiters;
        public long LastStep;
    }

    private struct OverlapPair
    {
        public PhysicsCollider Trigger;
        public PhysicsCollider Other;
        public ulong Key;
    }

    private struct ProxyCollector : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Hits;

        public void Add(in IDynamicTreeProxy item) => Hits.Add(item);
    }

    private readonly List<PendingEvent> _pending = new();
    /// <summary>
    /// Step clears this set and _endedThisStep just before the Jitter2 step, so the once-only
    /// guards hold for one step.
    /// </summary>
    private readonly HashSet<Arbiter> _begunThisStep = new();
    private readonly HashSet<Arbiter> _endedThisStep = new();
    /// <summary>
    /// An entry outlives its last arbiter for a short while, so that a quick re-contact can be
    /// recognised; a count of zero therefore means not touching.
    /// </summary>
    private readonly Dictionary<ulong, Touch> _touches = new();
    /// <summary>
    /// Pairs whose count fell to zero, waiting for ForgetStaleTouches. A pair lost, re-made and
    /// lost again can be listed twice.
    /// </summary>
    private readonly List<ulong> _untouched = new();

    /// <summary>
    /// Kept by OnTriggerFlagChanged and UnregisterCollider, so UpdateTriggers need not search all
    /// colliders.
    /// </summary>
    private readonly List<PhysicsCollider> _triggers = new();
    // Overlaps found by the last step, and the buffers the next step fills before they swap.
    private HashSet<ulong> _overlapKeys = new();
    private List<OverlapPair> _overlaps = new();
    private HashSet<ulong> _nextOverlapKeys = new();
    private List<OverlapPair> _nextOverlaps = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();

    /// <summary>Whether a trigger and another collider overlapped after the last step.</summary>
    public bool AreOverlapping(PhysicsCollider a, PhysicsCollider b) => _overlapKeys.Contains(PairKey(a, b));

    // ---- collisions

    private void OnBeginCollide(Arbiter arb)
    {
        // Raised once per body of the pair; count the arbiter once.
        if (!_begunThisStep.Add(arb)) return;
        ArbiterKey key = arb.Handle.Data.Key;
        PhysicsCollider? a = OwnerOf(key.Key1), b = OwnerOf(key.Key2);
        // Contacts between two shapes of the same collider are not events.
        if (a == null || b == null || a == b) return;
        ulong pair = PairKey(a, b);
        _touches.TryGetValue(pair, out Touch touch);
        // A contact re-made within a step of losing it (a ground piece replaced under a resting body)
        // is the same touch, not a new collision.
        bool fresh = touch.Arbiters == 0 && (touch.LastStep == 0 || touch.LastStep < StepCount - 1);
        // Counted even when no event follows, since each arbiter's end takes one off again. A
        // second shape contact of a touching pair only raises the count.
        touch.Arbiters++;
        touch.LastStep = StepCount;
        _touches[pair] = touch;
        if (!fresh) return;

        ref ContactData data = ref arb.Handle.Data;
        JBody body1 = arb.Body1, body2 = arb.Body2;
        Vector3 point = body1.Position.ToNumerics();
        Vector3 normal = Vector3.UnitY;
        // Contact 0 may not be in use; the point then stays at body 1's position and the normal at
        // straight up, before the sign is chosen below.
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (body1.Position + data.Contact0.RelativePosition1).ToNumerics();
            normal = data.Contact0.Normal.ToNumerics();
        }
        // Jitter2's normal points from body 1 toward body 2; shape key 1 sits on body 1.
        bool aIsBody1 = a.attachedShapes.Count > 0 && ShapeOn(a, key.Key1, body1);
        // Linear velocities only, so spin does not count. Like the normal, it is turned to suit A:
        // if A is body 1 and rests on B, Jitter2's normal (0, -1, 0) becomes (0, 1, 0), from B
        // toward A.
        Vector3 relative = (body1.Velocity - body2.Velocity).ToNumerics();
        _pending.Add(new PendingEvent
        {
            Kind = EventKind.CollisionEnter,
            A = a,
            B = b,
            Point = point,
            Normal = aIsBody1 ? -normal : normal,
            RelativeVelocity = aIsBody1 ? relative : -relative,
        });
    }

    private static bool ShapeOn(PhysicsCollider collider, ulong shapeId, JBody body)
    {
        foreach (RigidBodyShape s in collider.attachedShapes)
        {
            if (s.ShapeId == shapeId) return s.RigidBody == body;
        }
        return false;
    }

    private void OnEndCollide(Arbiter arb)
    {
        // Both bodies are hooked; without this guard one arbiter could be taken off twice.
        if (!_endedThisStep.Add(arb)) return;
        NoteArbiterGone(arb);
    }

    /// <summary>Books an arbiter's end, both for Jitter2's own removals and ours.</summary>
    private void NoteArbiterGone(Arbiter arb)
    {
        ArbiterKey key = arb.Handle.Data.Key;
        // Needs both shapes still registered, which is why DetachShape drops arbiters before it
        // removes the shape's owner.
        PhysicsCollider? a = OwnerOf(key.Key1), b = OwnerOf(key.Key2);
        if (a == null || b == null || a == b) return;
        ulong pair = PairKey(a, b);
        // An end with no counted begin is ignored, so the count cannot go below zero.
        if (!_touches.TryGetValue(pair, out Touch touch) || touch.Arbiters == 0) return;
        touch.Arbiters--;
        touch.LastStep = StepCount;
        _touches[pair] = touch;
        if (touch.Arbiters == 0) _untouched.Add(pair);
    }

    private void ForgetStaleTouches()
    {
        // Walks backward because RemoveAt shifts only the entries already visited.
        for (int i = _untouched.Count - 1; i >= 0; i--)
        {
            ulong pair = _untouched[i];
            if (_touches.TryGetValue(pair, out Touch touch))
            {
                // The pair met again after it was listed, so its entry in _touches stays.
                if (touch.Arbiters > 0)
                {
                    _untouched.RemoveAt(i);
                    continue;
                }
                // Lost in this step, so it is kept for one more. A contact lost in step 10 and
                // re-made in step 11 finds LastStep 10, which is not below 11 - 1, and raises no
                // event; if it is not re-made, step 11 removes it, and a contact in step 12 is
                // new.
                if (touch.LastStep >= StepCount) continue;
                _touches.Remove(pair);
            }
            // Also reached when the pair is no longer in _touches, which clears a duplicate
            // listing.
            _untouched.RemoveAt(i);
        }
    }

    /// <summary>Whether two colliders have a contact now.</summary>
    public bool AreTouching(PhysicsCollider a, PhysicsCollider b) =>
        _touches.TryGetValue(PairKey(a, b), out Touch t) && t.Arbiters > 0;

    // ---- triggers

    private void UpdateTriggers()
    {
        HashSet<ulong> found = _nextOverlapKeys;
        List<OverlapPair> foundList = _nextOverlaps;
        found.Clear();
        foundList.Clear();

        DynamicTree tree = J.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            PhysicsCollider trigger = _triggers[t];
            // A disabled trigger finds nothing, so its earlier overlaps become exits below.
            if (!trigger.Enabled || !trigger.IsValid) continue;
            for (int s = 0; s < trigger.attachedShapes.Count; s++)
            {
                RigidBodyShape shape = trigger.attachedShapes[s];
                JBody own = shape.RigidBody;
                _queryHits.Clear();
                var sink = new ProxyCollector { Hits = _queryHits };
                JBoundingBox box = shape.WorldBoundingBox;
                tree.Query(ref sink, box);
                for (int h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not RigidBodyShape hit || hit is not IColliderShape owned || FlatTriangle.IsParked(hit)) continue;
                    PhysicsCollider other = owned.Collider;
                    JBody otherBody = hit.RigidBody;
                    if (other == trigger || otherBody == own) continue;
                    // Only static against static is skipped; kinematic pairs, which the contact
                    // filters reject, are tested here.
                    if (own.MotionType == MotionType.Static && otherBody.MotionType == MotionType.Static) continue;
                    // Layers and pair switches apply to triggers too, so switching a pair off
                    // while it overlaps leads to an exit.
                    if (!CanCollide(trigger, other)) continue;
                    ulong key = PairKey(trigger, other);
                    // One entry per pair, however many shapes overlap. Two triggers that overlap
                    // each other are also found from both sides, and the first one in _triggers
                    // becomes Trigger.
                    if (found.Contains(key)) continue;
                    JBoundingBox hitBox = hit.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(box, hitBox)) continue;
                    // The exact shape test comes last, after the cheaper rejections.
                    if (!NarrowPhase.Overlap(shape, hit, own.Orientation, otherBody.Orientation, own.Position, otherBody.Position)) continue;
                    found.Add(key);
                    foundList.Add(new OverlapPair { Trigger = trigger, Other = other, Key = key });
                }
            }
        }
        // Lets go of the shapes so the scratch list does not keep them alive.
        _queryHits.Clear();

        for (int i = 0; i < foundList.Count; i++)
        {
            OverlapPair p = foundList[i];
            // Only pairs absent after the last step enter; a lasting overlap is silent.
            if (!_overlapKeys.Contains(p.Key)) _pending.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = p.Trigger, B = p.Other });
        }
        for (int i = 0; i < _overlaps.Count; i++)
        {
            OverlapPair p = _overlaps[i];
            if (found.Contains(p.Key)) continue;
            // A destroyed collider just leaves; nobody is told about a thing that no longer exists.
            if (!p.Trigger.IsValid || !p.Other.IsValid) continue;
            _pending.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.Trigger, B = p.Other });
        }

        (_overlapKeys, _nextOverlapKeys) = (found, _overlapKeys);
        (_overlaps, _nextOverlaps) = (foundList, _overlaps);
    }

    // ---- dispatch

    private void DispatchEvents()
    {
        // Handlers may add events (through nothing we know of today) or change the world; walk by index.
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingEvent e = _pending[i];
            // An earlier handler in this loop may have destroyed either collider.
            if (!e.A.IsValid || !e.B.IsValid) continue;
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                    e.A.Events?.OnCollisionEnter(e.A, new ContactInfo(e.B, e.Point, e.Normal, e.RelativeVelocity));
                    // Checked again because A's own handler may have destroyed one of them.
                    if (e.A.IsValid && e.B.IsValid)
                    {
                        // B gets the mirrored view: normal and relative velocity are negated, so
                        // each side sees the normal pointing toward itself.
                        e.B.Events?.OnCollisionEnter(e.B, new ContactInfo(e.A, e.Point, -e.Normal, -e.RelativeVelocity));
                    }
                    break;
                case EventKind.TriggerEnter:
                    e.A.Events?.OnTriggerEnter(e.A, e.B);
                    if (e.A.IsValid && e.B.IsValid) e.B.Events?.OnTriggerEnter(e.B, e.A);
                    break;
                case EventKind.TriggerExit:
                    e.A.Events?.OnTriggerExit(e.A, e.B);
                    if (e.A.IsValid && e.B.IsValid) e.B.Events?.OnTriggerExit(e.B, e.A);
                    break;
            }
        }
        _pending.Clear();
    }
}
