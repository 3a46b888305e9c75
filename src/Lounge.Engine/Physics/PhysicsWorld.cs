/*
 * Keeps a physics library world in step with the engine's transforms and advances it in fixed
 * steps. RunFixedSteps turns frame time into steps; each runs Sync to carry object changes into
 * the library, BeforeStep to apply pending motion, the library's step, AfterStep to write poses
 * back, then the callbacks. Colliders under a registered rigidbody share its library body, and the
 * others get a static body of their own. A library body sits at its centre of mass, not at the
 * object's origin, so CenterOffset must be applied whenever a pose crosses between the two. The
 * Written pose on each rigidbody records what was last exchanged, which is how Sync tells a move
 * made by game code from the simulation's own.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Physics;

/// <summary>
/// One device's physics: a library world made on first use, the registered bodies and colliders, the sync
/// between transforms and bodies, the fixed step and the contact and trigger callbacks.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The most fixed steps one frame runs; the rest of a long frame is dropped (no catch-up spiral).</summary>
    public const int MaxStepsPerFrame = 8;

    private static readonly DeviceLocal<PhysicsWorld?> s_world = new();

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    /// <summary>
    /// Leads from the library's shape id back to the collider. AddShape fills it and Detach empties
    /// it, so it has to change together with Collider.Shape.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShape = [];
    /// <summary>
    /// One word per layer: bit b of entry a set means layers a and b do not collide. Both
    /// directions are kept, so a lookup may start from either layer.
    /// </summary>
    private readonly uint[] _ignore = new uint[32];
    private Vector3 _gravity = new(0, -9.81f, 0);
    private bool _disposed;
    private readonly Action<Arbiter> _onBegin;

    private PhysicsWorld()
    {
        // With deactivation off, resting bodies stay active and keep reacting without having to be
        // woken.
        _world = new World { AllowDeactivation = false, SubstepCount = 2 };
        _world.Gravity = _gravity.ToJ();
        _world.BroadPhaseFilter = new LayerFilter(this);
        // One delegate serves all bodies, so registering does not allocate a new one each time.
        _onBegin = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The current device's world, made on first use.</summary>
    public static PhysicsWorld ForCurrent()
    {
        // A ref to the device's slot, so the assignment below stores the new world there. A
        // disposed world counts as none and is replaced.
        ref var world = ref s_world.Ref;
        if (world is null || world._disposed) world = new PhysicsWorld();
        return world;
    }

    /// <summary>
    /// Unlike ForCurrent this creates nothing, so asking does not give a device without physics a
    /// world.
    /// </summary>
    public static PhysicsWorld? Existing(DeviceRuntime runtime) => s_world.For(runtime) is { _disposed: false } w ? w : null;

    /// <summary>Releases the device's world (device shutdown, after its objects are gone).</summary>
    public static void DisposeFor(DeviceRuntime runtime)
    {
        ref var world = ref s_world.For(runtime);
        world?.Dispose();
        world = null;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            // A NaN or infinite gravity would spread to every falling body's velocity; the
            // previous value stays instead.
            if (!JitterMath.IsFinite(value)) return;
            _gravity = value;
            _world.Gravity = value.ToJ();
        }
    }

    public bool QueriesHitTriggers { get; set; } = true;

    public bool IsEmpty => _bodies.Count == 0 && _colliders.Count == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            // For layers 3 and 5, entry 3 gains bit 5 and entry 5 gains bit 3.
            // GetIgnoreLayerCollision reads one side only and relies on this symmetry.
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignore[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison checks
        // both ends of the range.
        if ((uint)layer > LayerMask.MaxLayer) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }

    /// <summary>
    /// Each pair is stored with the smaller instance id first, so ids (7, 3) and (3, 7) are the
    /// same entry.
    /// </summary>
    private readonly HashSet<(int, int)> _ignoredPairs = [];

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        var key = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        _ignoredPairs.Contains(a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId));

    /// <summary>Whether two colliders may touch: layers not ignored, neither excludes the other's layer, not one body, not an ignored pair.</summary>
    internal bool MayTouch(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b)) return false;
        if (a.Owner is not null && ReferenceEquals(a.Owner, b.Owner)) return false;
        if (_ignoredPairs.Count > 0 && GetIgnoreCollision(a, b)) return false;
        int la = a.GameObject.Layer, lb = b.GameObject.Layer;
        if ((_ignore[la] & (1u << lb)) != 0) return false;
        // Exclusion by either side is enough to keep the two apart, so each collider's mask is
        // tested against the other's layer.
        return (a.ExcludeLayers & (1 << lb)) == 0 && (b.ExcludeLayers & (1 << la)) == 0;
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) ? c : null;

    // ---- registration ----

    public void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        // The index in the list is kept on the object so that unregistering needs no search;
        // RemoveAt keeps it right.
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += _onBegin;
        var position = rb.Transform.Position;
        var rotation = JitterMath.WorldRotation(rb.Transform);
        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
        // Recording the starting pose as already written stops the next Sync from taking it for a
        // teleport.
        rb.WrittenPosition = position;
        rb.WrittenRotation = rotation;
        // Without shapes yet, the body's position and the object's origin coincide. CentreOnMass
        // moves them apart once the colliders have attached.
        rb.CenterOffset = Vector3.Zero;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        b.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        rb.Body = b;
        rb.MassDirty = true;
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.StoredVelocity.ToJ();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        // Colliders below re-attach at the next sync.
        foreach (var c in _colliders)
            if (c.Transform.IsChildOf(rb.Transform)) c.ShapeDirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        foreach (var c in _colliders)
        {
            if (!ReferenceEquals(c.Owner, rb)) continue;
            // Detach runs while Owner is still set, since it marks that owner's mass as dirty. The
            // colliders stay registered, and with their shapes dirty the next Sync attaches them
            // to another body or to static ones.
            Detach(c);
            c.Owner = null;
        }
        if (rb.Body is { } b && !_world.IsDisposed) _world.Remove(b);
        rb.Body = null;
        RemoveAt(_bodies, rb.WorldIndex, static (r, i) => r.WorldIndex = i);
        rb.WorldIndex = -1;
        rb.Registered = false;
    }

    public void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        // No shape is made here; the next Sync finds the owner and builds it, so a collider can be
        // set up in any order before then.
        c.ShapeDirty = true;
    }

    public void Unregister(Collider c)
    {
        if (!c.Registered) return;
        // Must come before the static body is removed and Owner cleared, because it takes the
        // shape off its body and tells the owner that its mass changed.
        Detach(c);
        ForgetPairs(c);
        if (c.StaticBody is { } sb && !_world.IsDisposed) _world.Remove(sb);
        c.StaticBody = null;
        RemoveAt(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        c.Registered = false;
        c.Owner = null;
    }

    /// <summary>
    /// Removes in constant time by moving the last item into the gap: taking index 1 from A, B, C,
    /// D leaves A, D, C, and D's stored index becomes 1. List order therefore changes, and a
    /// removal inside a loop over the same list would upset it.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Takes the collider's shape off whichever body holds it.</summary>
    private void Detach(Collider c)
    {
        if (c.Shape is { } shape)
        {
            _byShape.Remove(shape.ShapeId);
            // Preserve skips the library's mass update; Sync does it once for each dirty body
            // after all its shapes have changed.
            if (shape.RigidBody is { } body && !_world.IsDisposed) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (c.Owner is { } owner) owner.MassDirty = true;
        }
        c.Shape = null;
        // Leaves the collider marked for building, so Rebuild must clear the flag after calling
        // this.
        c.ShapeDirty = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The objects may outlive the world, so their links into it are cut and Registered is
        // reset, which lets them register with a new world.
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.Registered = false;
        }
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.Registered = false;
        }
        _bodies.Clear();
        _colliders.Clear();
        _byShape.Clear();
        _pairs.Clear();
        _resting.Clear();
        _spare.Clear();
        _world.Dispose();
    }

    // ---- sync between transforms and bodies ----

    /// <summary>Brings the world up to date with the objects: teleports, attachments, shape sizes, masses.</summary>
    internal void Sync()
    {
        // The order matters: attaching or detaching colliders marks masses dirty, so masses come
        // last, when each body has its final set of shapes.
        foreach (var rb in _bodies) SyncBodyPose(rb);
        foreach (var c in _colliders) SyncCollider(c);
        foreach (var rb in _bodies)
        {
            if (!rb.MassDirty || rb.Body is not { } b) continue;
            CentreOnMass(rb, b);
            // Cleared after CentreOnMass, whose rebuilds set the flag again; clearing it earlier
            // would repeat the mass work at every Sync.
            rb.MassDirty = false;
            try
            {
                b.SetMassInertia(rb.Mass);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning("[Physics] \"{0}\": its shapes give no usable inertia ({1}); using a unit sphere's.", rb.Name, e.Message);
                // The body keeps its own mass and gets a plain inertia, so it can still be
                // simulated.
                b.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass);
            }
        }
    }

    private static void SyncBodyPose(Rigidbody rb)
    {
        var b = rb.Body!;
        var position = rb.Transform.Position;
        var rotation = JitterMath.WorldRotation(rb.Transform);
        // Compares with the pose last exchanged, not with the body's pose. An interpolated
        // transform trails its body, and comparing those two would pull the body back at each
        // Sync.
        var moved = Vector3.DistanceSquared(position, rb.WrittenPosition) > 1e-12f;
        // The absolute value is needed because q and -q are the same rotation.
        var turned = MathF.Abs(Quaternion.Dot(rotation, rb.WrittenRotation)) < 1 - 1e-7f;
        if (!moved && !turned) return;
        if (turned) b.Orientation = rotation.ToJ();
        // The library's body sits at the centre of mass: a turn about the object's origin moves it too.
        b.Position = rb.CenterOfMassAt(position, turned ? rotation : b.Orientation.ToNumerics()).ToJ();
        rb.WrittenPosition = position;
        if (turned) rb.WrittenRotation = rotation;
        // A teleported body has no valid step to blend from, so Interpolate leaves it alone until
        // the next step ends.
        rb.HasStepPose = false;
    }

    /// <summary>
    /// Puts the library's body at the centre of mass of its shapes, which the library turns it about: the shapes
    /// move the other way by as much, so nothing in the world moves.
    /// </summary>
    private void CentreOnMass(Rigidbody rb, RigidBody b)
    {
        // Averages the shapes' centres of mass, weighted by mass, in the body's frame. Masses 1 at
        // x = 0 and 3 at x = 2 give a shift of 1.5: the body moves 1.5 along its own x axis and
        // the shapes end at -1.5 and 0.5.
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var c in _colliders)
        {
            if (!ReferenceEquals(c.Owner, rb) || c.Shape is not { } shape) continue;
            shape.CalculateMassInertia(out _, out var com, out var mass);
            if (!(mass > 0) || !float.IsFinite(mass)) continue;
            sum += com.ToNumerics() * mass;
            total += mass;
        }
        if (!(total > 0)) return;
        var shift = sum / total;
        // An already centred body stops here, which avoids rebuilding its shapes each time only
        // its mass changes.
        if (shift.LengthSquared() < 1e-10f || !JitterMath.IsFinite(shift)) return;
        // The shapes were already placed relative to the old offset, so the shift adds to it. It
        // must be updated before the rebuilds, because AddShape subtracts it.
        rb.CenterOffset += shift;
        foreach (var c in _colliders)
            if (ReferenceEquals(c.Owner, rb) && c.Shape is not null) Rebuild(c, rb, c.ShapeMatrix);
        b.Position = (b.Position.ToNumerics() + Vector3.Transform(shift, b.Orientation.ToNumerics())).ToJ();
    }

    private void SyncCollider(Collider c)
    {
        var owner = c.FindRigidbody();
        // A rigidbody that is not registered has no library body to hold shapes, so its colliders
        // are treated as static.
        if (owner is { Registered: false }) owner = null;
        if (!ReferenceEquals(owner, c.Owner))
        {
            // Called with the old owner still in place, so that body's mass is worked out again;
            // it also forces the rebuild below.
            Detach(c);
            c.Owner = owner;
        }
        // The collider's placement relative to its body (or, when static, to its own position and rotation).
        var frame = owner?.Transform ?? c.Transform;
        var framePosition = frame.Position;
        var frameRotation = JitterMath.WorldRotation(frame);
        // The frame leaves out scale, so the relative matrix carries it into the shape's size. For
        // a static collider the frame is its own transform: moving it leaves the matrix unchanged
        // and only its body is moved below, while scaling it rebuilds the shape.
        var frameMatrix = Matrix4x4.CreateFromQuaternion(frameRotation) * Matrix4x4.CreateTranslation(framePosition);
        Matrix4x4.Invert(frameMatrix, out var inverse);
        var relative = c.Transform.LocalToWorldMatrix * inverse;
        if (!c.ShapeDirty && !NearlyEqual(relative, c.ShapeMatrix)) c.ShapeDirty = true;
        if (c.ShapeDirty) Rebuild(c, owner, relative);
        if (owner is null && c.StaticBody is { } sb)
        {
            var p = framePosition.ToJ();
            var q = frameRotation.ToJ();
            // Written only on a real change, so static colliders at rest cost a comparison and no
            // update in the library.
            if ((sb.Position - p).LengthSquared() > 1e-12f) sb.Position = p;
            if (MathF.Abs(JQuaternion.Dot(sb.Orientation, q)) < 1 - 1e-7f) sb.Orientation = q;
        }
    }

    /// <summary>
    /// The fourth column is left out, as it is the same (0, 0, 0, 1) in every matrix made of scale,
    /// rotation and translation.
    /// </summary>
    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    private void Rebuild(Collider c, Rigidbody? owner, Matrix4x4 relative)
    {
        Detach(c);
        c.ShapeDirty = false;
        // Stored before the attempt, so a shape that fails is not tried again at each Sync while
        // its placement stays the same.
        c.ShapeMatrix = relative;
        try
        {
            AddShape(c, owner, relative);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // The collider stays out of the world until its size or placement changes again.
            Log.Error("[Physics] The collider of \"{0}\" could not join the world: {1}", c.Name, e.Message);
            c.Shape = null;
        }
    }

    private void AddShape(Collider c, Rigidbody? owner, Matrix4x4 relative)
    {
        // A matrix that cannot be split into scale and rotation gives an unscaled, unturned shape;
        // its centre below still uses the full matrix.
        if (!Matrix4x4.Decompose(relative, out var scale, out var rotation, out _))
        {
            scale = Vector3.One;
            rotation = Quaternion.Identity;
        }
        // A flattened object keeps a sliver of a shape rather than none.
        scale = Vector3.Max(Vector3.Abs(scale), new Vector3(1e-4f));
        var shape = c.CreateShape(scale);
        var center = Vector3.Transform(c.Center, relative);
        // A body's shapes sit about its centre of mass.
        if (owner is not null) center -= owner.CenterOffset;
        // The wrapper is added only for a shape that is off centre or turned. HandledAsFlatTop
        // recognises a bare box and a wrapped, unrotated one, so a new kind of wrapping here would
        // have to be matched there.
        if (center.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 1 - 1e-6f)
            shape = new TransformedShape(shape, center.ToJ(), JitterMath.ToJ3x3(Matrix4x4.CreateFromQuaternion(rotation)));
        RigidBody body;
        if (owner?.Body is { } ob)
        {
            body = ob;
            owner.MassDirty = true;
            // A collider that stood alone until now still has its static body, which would
            // otherwise remain in the world empty.
            if (c.StaticBody is { } stale)
            {
                _world.Remove(stale);
                c.StaticBody = null;
            }
        }
        else
        {
            if (c.StaticBody is null)
            {
                var sb = _world.CreateRigidBody();
                sb.Tag = c;
                sb.BeginCollide += _onBegin;
                sb.MotionType = MotionType.Static;
                var frameRotation = JitterMath.WorldRotation(c.Transform);
                sb.Position = c.Transform.Position.ToJ();
                sb.Orientation = frameRotation.ToJ();
                c.StaticBody = sb;
            }
            body = c.StaticBody;
        }
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // Friction and bounciness belong to the whole body in the library, so among several solid
        // colliders the one built last sets them. A trigger leaves them alone.
        if (!c.IsTrigger)
        {
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
        }
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
    }

    // ---- stepping ----

    /// <summary>
    /// The device frame's fixed steps: the scaled delta goes into an accumulator and each whole fixed step runs
    /// FixedUpdate, the world step and the callbacks. Nothing runs for a device without physics or FixedUpdate.
    /// </summary>
    internal static void RunFixedSteps(DeviceRuntime runtime)
    {
        var world = Existing(runtime);
        var objects = runtime.Objects;
        var time = runtime.Time;
        if ((world is null || world.IsEmpty) && !objects.HasFixedUpdates)
        {
            // Time spent with nothing to step is forgotten; otherwise the first body added would
            // start with a burst of steps.
            time.FixedAccumulator = 0;
            return;
        }
        time.FixedAccumulator += time.DeltaTime;
        var dt = time.FixedDeltaTime;
        var steps = 0;
        // The small tolerance runs a step that rounding left just short, and the Max below keeps
        // the remainder from going negative. From an empty accumulator, a 0.05 s frame with 0.02 s
        // steps runs two and leaves 0.01.
        while (time.FixedAccumulator >= dt - 1e-6 && steps < MaxStepsPerFrame)
        {
            time.FixedAccumulator = Math.Max(0, time.FixedAccumulator - dt);
            steps++;
            time.InFixedTimeStep = true;
            try
            {
                objects.RunFixedUpdates();
                // Looked up again at each step, because FixedUpdate code may create the world or
                // empty it.
                if (Existing(runtime) is { IsEmpty: false } w) w.StepOnce(dt);
            }
            finally
            {
                time.InFixedTimeStep = false;
            }
        }
        // Reached when the step limit cut the loop short: whole steps are dropped and only the
        // fraction of one is kept, so the blend factor below stays under 1.
        if (time.FixedAccumulator >= dt) time.FixedAccumulator %= dt;
        Existing(runtime)?.Interpolate((float)Math.Clamp(time.FixedAccumulator / dt, 0, 1));
    }

    public void Simulate(float step)
    {
        // Written as !(step > 0) so that NaN is refused along with zero and negative steps. No
        // FixedUpdate runs and the accumulator is not touched.
        if (!(step > 0) || !float.IsFinite(step)) return;
        StepOnce(step);
    }

    private void StepOnce(float dt)
    {
        Sync();
        foreach (var rb in _bodies) BeforeStep(rb, dt);
        try
        {
            // Single-threaded, so the library's callbacks and filters run on the calling thread
            // and can use this class's unlocked collections.
            _world.Step(dt, multiThread: false);
        }
        catch (Exception e)
        {
            Log.Exception($"[Physics] The world step failed: {e.Message}", e);
            // After a failed step no pose is written back and no callbacks are sent. Kinematic
            // move targets stay set for the next step.
            return;
        }
        foreach (var rb in _bodies) AfterStep(rb);
        GatherAndSend();
    }

    private static void BeforeStep(Rigidbody rb, float dt)
    {
        var b = rb.Body!;
        rb.PreStepVelocity = b.Velocity.ToNumerics();
        // The pose at the step's start, as a centre of mass, is the end that Interpolate blends
        // from.
        rb.FromPosition = b.Position.ToNumerics();
        rb.FromRotation = b.Orientation.ToNumerics();
        if (rb.IsKinematic)
        {
            // A kinematic body is given the velocity that reaches its target in exactly one step,
            // so bodies in its way are pushed rather than passed through: 0.1 units in 0.02 s is 5
            // units per second.
            if (rb.MoveTarget is { } target) b.Velocity = ((rb.CenterOfMassAt(target, rb.RotateTarget ?? b.Orientation.ToNumerics()) - b.Position.ToNumerics()) / dt).ToJ();
            if (rb.RotateTarget is { } q)
            {
                // The turn from the current rotation to the target, in world axes, as the angular
                // velocity is.
                var delta = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(b.Orientation.ToNumerics()), q));
                // Flipping the sign keeps the rotation but picks the shorter way round. A quarter
                // turn has W of about 0.707, so the angle is about 1.571, and over 0.02 s the spin
                // is about 78.5 radians per second.
                if (delta.W < 0) delta = -delta;
                var angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                b.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
            }
            return;
        }
        var dv = rb.PendingAcceleration * dt;
        var dw = rb.PendingAngularAcceleration * dt + ApplyInverseInertia(rb, rb.PendingTorque) * dt;
        // Pending values last for one step; a lasting push has to be added again before each step.
        rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToNumerics() + dv).ToJ();
        if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToNumerics() + dw).ToJ();
        ClampSpin(rb, b);
        b.Damping = (Math.Clamp(rb.Drag * dt, 0, 1), Math.Clamp(rb.AngularDrag * dt, 0, 1));
    }

    private static void ClampSpin(Rigidbody rb, RigidBody b)
    {
        var w = b.AngularVelocity.ToNumerics();
        var max = rb.MaxAngularVelocity;
        // Scales the spin down and keeps its axis: (0, 10, 0) with a limit of 7 becomes (0, 7, 0).
        if (w.LengthSquared() > max * max) b.AngularVelocity = (Vector3.Normalize(w) * max).ToJ();
    }

    private static void AfterStep(Rigidbody rb)
    {
        var b = rb.Body!;
        // Contacts during the step can add spin, so the limit set in BeforeStep is applied again.
        if (!rb.IsKinematic) ClampSpin(rb, b);
        if (rb.IsKinematic)
        {
            if (rb.MoveTarget is null && rb.RotateTarget is null) return;
            // Sets the exact target, removing any drift left by the velocity. The rotation goes
            // first, because the centre of mass for the target position depends on it.
            if (rb.RotateTarget is { } q) b.Orientation = q.ToJ();
            if (rb.MoveTarget is { } target) b.Position = rb.CenterOfMassAt(target, b.Orientation.ToNumerics()).ToJ();
            // The velocity served this one step; left in place, it would carry the body past its
            // target in the next.
            b.Velocity = b.AngularVelocity = JVector.Zero;
            rb.MoveTarget = null;
            rb.RotateTarget = null;
        }
        rb.HasStepPose = true;
        // An interpolated body's transform is written once per frame, after the steps.
        if (rb.Interpolation == RigidbodyInterpolation.None || rb.IsKinematic) WritePose(rb, b.Position.ToNumerics(), b.Orientation.ToNumerics());
    }

    /// <summary>Writes the body's pose (its centre of mass and turn) to its object.</summary>
    private static void WritePose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        rb.Transform.Position = rb.OriginAt(position, rotation);
        JitterMath.SetWorldRotation(rb.Transform, rotation);
        // Read back through the transform rather than copied from the arguments, so rounding in
        // its conversions does not look like a move at the next Sync.
        rb.WrittenPosition = rb.Transform.Position;
        rb.WrittenRotation = JitterMath.WorldRotation(rb.Transform);
    }

    /// <summary>Places interpolated bodies' transforms <paramref name="alpha"/> of the way from the last step's start to its end.</summary>
    private void Interpolate(float alpha)
    {
        foreach (var rb in _bodies)
        {
            // Only the transform is blended; the body keeps its true pose. With 0.01 s left over
            // from 0.02 s steps, alpha is 0.5 and the object is shown halfway through the last
            // step.
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.IsKinematic || !rb.HasStepPose || rb.Body is not { } b) continue;
            WritePose(rb, Vector3.Lerp(rb.FromPosition, b.Position.ToNumerics(), alpha), Quaternion.Slerp(rb.FromRotation, b.Orientation.ToNumerics(), alpha));
        }
    }

    /// <summary>The angular velocity change a torque impulse gives the body (world inverse inertia times it).</summary>
    internal static Vector3 ApplyInverseInertia(Rigidbody rb, Vector3 torque)
    {
        if (torque == Vector3.Zero) return Vector3.Zero;
        // Before a body exists there is no inertia tensor, so the mass alone stands for it.
        if (rb.Body is not { } b) return torque / rb.Mass;
        var inverse = b.Data.InverseInertiaWorld;
        return JVector.Transform(torque.ToJ(), inverse).ToNumerics();
    }

    /// <summary>The collision filter: triggers never collide; the layer matrix and exclusions decide the rest.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = owner.ColliderOf(proxyA);
            var b = owner.ColliderOf(proxyB);
            // A shape with no collider in the map makes no contacts.
            if (a is null || b is null) return false;
            if (a.IsTrigger || b.IsTrigger) return false;
            return owner.MayTouch(a, b);
        }
    }
}
