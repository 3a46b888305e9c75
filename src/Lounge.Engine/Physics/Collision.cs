using System.Numerics;

namespace Lounge.Engine.Physics;

/// <summary>One point of a contact: where, the normal pointing towards the receiving collider, and the gap (negative: overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A contact as the receiving object sees it: every member describes the other side. The same object carries the
/// pair's later messages (and, once one of the pair leaves the world, another pair's), so copy what must outlive the
/// call.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.Owner;

    /// <summary>The other body's object, else the other collider's.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other side's velocity minus this side's; at enter, as they were before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "No such contact point.");

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many.</summary>
    public int GetContacts(ContactPoint[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, ContactCount);
        Array.Copy(_contacts, results, n);
        return n;
    }

    internal void SetContact(int index, ContactPoint point) => _contacts[index] = point;

    /// <summary>Readies a collision of a pair that ended for good for another pair.</summary>
    internal void Reset(Collider other)
    {
        Collider = other;
        RelativeVelocity = Vector3.Zero;
        ContactCount = 0;
    }
}

/// <summary>What a ray met.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider? Collider { get; internal set; }
    public readonly Rigidbody? Rigidbody => Collider?.Owner;
    public readonly Transform? Transform => (Rigidbody?.GameObject ?? Collider?.GameObject)?.Transform;
}
