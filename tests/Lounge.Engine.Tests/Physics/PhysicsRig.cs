/*
 * Gives the physics tests a device whose time moves only when a test asks for it, together with a
 * listener that records contacts. A test creates a rig, builds objects through Run so that they
 * belong to the rig's device, advances with Frames or Seconds, and disposes the rig at the end,
 * which disposes the harness. ContactLog is added to an object under test, and its lists are read
 * afterwards.
 */
using System.Numerics;
using Lounge.Engine.Physics;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Physics;

/// <summary>One device on the manual clock, one fixed step per frame, and builders for bodies and ground.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public PhysicsRig(float frameSeconds = 0.02f)
    {
        Harness = new DeviceHarness(seed: 7, frameSeconds: frameSeconds);
        Device = Harness.AddDevice("d");
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }

    public T Run<T>(Func<T> f) => Device.Run(f);

    public void Run(Action a) => Device.Run(a);

    public void Frames(int n) => Harness.RunFrames(n);

    /// <summary>
    /// Rounds instead of truncating, because a float quotient such as 0.2 / 0.02 may fall just
    /// below 10 and a plain cast would then lose a frame. Lengths that are not whole frames go to
    /// the nearest one.
    /// </summary>
    public void Seconds(float seconds) => Harness.RunFrames((int)MathF.Round(seconds / Harness.FrameSeconds));

    public Rigidbody Ball(Vector3 at, float radius = 0.5f, float mass = 1f, string name = "ball") => Run(() =>
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    });

    /// <summary>A static box whose top face is at y = 0, 40 × 40 wide.</summary>
    public BoxCollider Ground(float friction = 0.6f) => Run(() =>
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        box.Friction = friction;
        return box;
    });

    public void Dispose() => Harness.Dispose();
}

/// <summary>Writes down every contact and trigger message its object hears.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = [];
    public readonly List<Collision> Enters = [];
    public readonly List<Vector3> EnterRelativeVelocities = [];
    /// <summary>
    /// Filled only when a collision has a contact, so its indexes match those of Enters only as
    /// long as no enter came without one.
    /// </summary>
    public readonly List<ContactPoint> EnterPoints = [];

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter " + collision.GameObject.Name);
        Enters.Add(collision);
        EnterRelativeVelocities.Add(collision.RelativeVelocity);
        if (collision.ContactCount > 0) EnterPoints.Add(collision.GetContact(0));
    }

    protected override void OnCollisionStay(Collision collision) => Events.Add("stay " + collision.GameObject.Name);

    protected override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.GameObject.Name);

    protected override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter " + other.GameObject.Name);

    protected override void OnTriggerStay(Collider other) => Events.Add("trigger-stay " + other.GameObject.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("trigger-exit " + other.GameObject.Name);

    /// <summary>
    /// Compares the whole string, so "enter ground" does not count "trigger-enter ground".
    /// </summary>
    public int Count(string evt) => Events.Count(e => e == evt);
}
