using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// A touching (or overlapping, for triggers) pair of colliders and what each side is told. A pair that stops
    /// touching is kept, resting, while both colliders stay in the world, and wakes with the same
    /// <see cref="Collision"/> objects when they touch again: balls that bump again and again cost nothing. Once
    /// one of its colliders leaves the world, the pair serves another two.
    /// </summary>
    private sealed class Pair
    {
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public int Stamp;
        public int BegunStamp;
        public bool Entered;

        public Pair Wake(Collider a, Collider b, bool trigger)
        {
            if (!ReferenceEquals(A, a) || !ReferenceEquals(B, b))
            {
                A = a;
                B = b;
                ForA.Reset(b);
                ForB.Reset(a);
            }
            Trigger = trigger;
            Stamp = BegunStamp = 0;
            Entered = false;
            return this;
        }
    }

    private readonly Dictionary<(int, int), Pair> _pairs = [];
    private readonly Dictionary<(int, int), Pair> _resting = [];

    /// <summary>The most pairs kept resting: a world of many colliders meeting in ever new twos stops growing there.</summary>
    private const int MaxRestingPairs = 32;

    /// <summary>Pairs kept ready, past the bound, for new twos that meet at once.</summary>
    private const int SparePairs = 16;
    private readonly List<(Pair pair, ContactPhase phase)> _events = [];
    private readonly List<Pair> _ended = [];
    private readonly List<(int, int)> _forgotten = [];
    private readonly Stack<Pair> _spare = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private int _stamp;

    private Pair Touch(Collider a, Collider b, bool trigger)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        var key = (a.InstanceId, b.InstanceId);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            if (!_resting.Remove(key, out pair) && !_spare.TryPop(out pair)) pair = new Pair();
            _pairs[key] = pair.Wake(a, b, trigger);
        }
        return pair;
    }

    /// <summary>Takes a pair out of the touching ones; it rests while both colliders are still in the world.</summary>
    private void End(Pair pair)
    {
        var key = (pair.A.InstanceId, pair.B.InstanceId);
        _pairs.Remove(key);
        if (!pair.A.Registered || !pair.B.Registered)
        {
            _spare.Push(pair);
            return;
        }
        _resting[key] = pair;
        if (_resting.Count <= MaxRestingPairs || _spare.Count >= SparePairs) return;
        // Past the bound, some other resting pair is kept ready for the next new one.
        foreach (var (other, resting) in _resting)
        {
            if (ReferenceEquals(resting, pair)) continue;
            _resting.Remove(other);
            _spare.Push(resting);
            break;
        }
    }

    /// <summary>Forgets the resting pairs of a collider that leaves the world.</summary>
    private void ForgetPairs(Collider c)
    {
        if (_resting.Count == 0) return;
        _forgotten.Clear();
        foreach (var (key, _) in _resting)
            if (key.Item1 == c.InstanceId || key.Item2 == c.InstanceId) _forgotten.Add(key);
        foreach (var key in _forgotten)
            if (_resting.Remove(key, out var pair)) _spare.Push(pair);
        _forgotten.Clear();
    }

    private void GatherAndSend()
    {
        _stamp++;
        foreach (var rb in _bodies) GatherContacts(rb.Body!);
        foreach (var c in _colliders)
            if (c.IsTrigger && c.Shape is not null) GatherTrigger(c);

        _events.Clear();
        _ended.Clear();
        foreach (var pair in _pairs.Values)
        {
            if (pair.Stamp == _stamp)
            {
                _events.Add((pair, pair.Entered ? ContactPhase.Stay : ContactPhase.Enter));
                pair.Entered = true;
                continue;
            }
            _ended.Add(pair);
            // A contact that began and broke within one step (a hard bounce) still enters before it exits.
            if (!pair.Entered && pair.BegunStamp == _stamp) _events.Add((pair, ContactPhase.Enter));
            if (pair.Entered || pair.BegunStamp == _stamp) _events.Add((pair, ContactPhase.Exit));
        }
        foreach (var pair in _ended) End(pair);
        _ended.Clear();
        foreach (var (pair, phase) in _events) Send(pair, phase);
    }

    private void GatherContacts(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2)) continue;
            var pair = Touch(c1, c2, trigger: false);
            if (pair.Stamp == _stamp) continue;
            pair.Stamp = _stamp;
            ReadContacts(pair, arbiter, c1);
        }
    }

    /// <summary>Raised inside the world step when a pair starts touching: kept so a contact shorter than the step is heard.</summary>
    internal void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2)) return;
        var pair = Touch(c1, c2, trigger: false);
        var stamp = _stamp + 1;
        if (pair.BegunStamp == stamp) return;
        pair.BegunStamp = stamp;
        ReadContacts(pair, arbiter, c1);
    }

    private static void ReadContacts(Pair pair, Arbiter arbiter, Collider firstShapeOwner)
    {
        ref var data = ref arbiter.Handle.Data;
        var other = ReferenceEquals(pair.A, firstShapeOwner) ? pair.B : pair.A;
        var first = ReferenceEquals(BodyOf(firstShapeOwner), arbiter.Body1) ? firstShapeOwner : other;
        var aIsFirst = ReferenceEquals(pair.A, first);
        var p1 = arbiter.Body1.Position.ToNumerics();
        var p2 = arbiter.Body2.Position.ToNumerics();
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            var onFirst = p1 + contact.RelativePosition1.ToNumerics();
            var onSecond = p2 + contact.RelativePosition2.ToNumerics();
            // Turned to point from the second body towards the first.
            var normal = -contact.Normal.ToNumerics();
            SetContact(pair, n++, aIsFirst, (onFirst + onSecond) / 2, normal, Vector3.Dot(onFirst - onSecond, normal));
        }
        // A pair always has a point to show: without one from the library, the middle between the bodies.
        if (n == 0 && Vector3.DistanceSquared(p1, p2) > 1e-12f) SetContact(pair, n++, aIsFirst, (p1 + p2) / 2, Vector3.Normalize(p1 - p2), 0);
        pair.ForA.ContactCount = pair.ForB.ContactCount = n;
    }

    private static void SetContact(Pair pair, int index, bool aIsFirst, Vector3 point, Vector3 normalTowardsFirst, float separation)
    {
        pair.ForA.SetContact(index, new ContactPoint(point, aIsFirst ? normalTowardsFirst : -normalTowardsFirst, separation));
        pair.ForB.SetContact(index, new ContactPoint(point, aIsFirst ? -normalTowardsFirst : normalTowardsFirst, separation));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private static RigidBody? BodyOf(Collider c) => c.Owner?.Body ?? c.StaticBody;

    private void GatherTrigger(Collider trigger)
    {
        var shape = trigger.Shape!;
        var tb = shape.RigidBody;
        if (tb is null) return;
        _candidates.Clear();
        var box = shape.WorldBoundingBox;
        _world.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (ColliderOf(proxy) is not { } other || ReferenceEquals(other, trigger)) continue;
            if (!Moves(trigger) && !Moves(other)) continue;
            if (!MayTouch(trigger, other)) continue;
            var os = other.Shape!;
            var ob = os.RigidBody;
            if (ob is null) continue;
            var key = trigger.InstanceId < other.InstanceId ? (trigger.InstanceId, other.InstanceId) : (other.InstanceId, trigger.InstanceId);
            _pairs.TryGetValue(key, out var pair);
            if (pair is not null && pair.Stamp == _stamp) continue;
            var tq = tb.Orientation;
            var oq = ob.Orientation;
            var tp = tb.Position;
            var op = ob.Position;
            if (!NarrowPhase.Overlap(shape, os, tq, oq, tp, op))
            {
                // A pair made only when it overlaps; one that was touching and has not entered yet rests at once.
                if (pair is { Entered: false }) End(pair);
                continue;
            }
            (pair ?? Touch(trigger, other, trigger: true)).Stamp = _stamp;
        }
    }

    /// <summary>Trigger messages need one side that moves: a body or a character controller.</summary>
    private static bool Moves(Collider c) => c.Owner is not null || c is CharacterController;

    private static Vector3 VelocityOf(Collider c, bool beforeStep) =>
        c.Owner is { } rb ? (beforeStep ? rb.PreStepVelocity : rb.Velocity) : c is CharacterController cc ? cc.Velocity : Vector3.Zero;

    private void Send(Pair pair, ContactPhase phase)
    {
        if (!pair.Trigger)
        {
            var before = phase == ContactPhase.Enter;
            var va = VelocityOf(pair.A, before);
            var vb = VelocityOf(pair.B, before);
            pair.ForA.RelativeVelocity = vb - va;
            pair.ForB.RelativeVelocity = va - vb;
            if (phase == ContactPhase.Exit) pair.ForA.ContactCount = pair.ForB.ContactCount = 0;
        }
        // A side whose collider left the world (destroyed, disabled, deactivated) hears nothing.
        if (Alive(pair.A)) DeliverTo(pair.A, pair, phase, toA: true);
        if (Alive(pair.B)) DeliverTo(pair.B, pair, phase, toA: false);
    }

    private static bool Alive(Collider c) => c.Registered && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>The collider's own object hears it, and the body's object when that is another (a child collider).</summary>
    private static void DeliverTo(Collider side, Pair pair, ContactPhase phase, bool toA)
    {
        Deliver(side.GameObject, pair, phase, toA);
        if (side.Owner is { } rb && !ReferenceEquals(rb.GameObject, side.GameObject) && rb.GameObject.ActiveInHierarchy)
            Deliver(rb.GameObject, pair, phase, toA);
    }

    private static void Deliver(GameObject listener, Pair pair, ContactPhase phase, bool toA)
    {
        var components = listener.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (pair.Trigger) b.RunTrigger(phase, toA ? pair.B : pair.A);
                else b.RunCollision(phase, toA ? pair.ForA : pair.ForB);
            }
            catch (Exception e)
            {
                Log.Exception($"[{b.GetType().Name}.{(pair.Trigger ? "OnTrigger" : "OnCollision")}{phase}] {e.Message}", e);
            }
        }
    }
}
