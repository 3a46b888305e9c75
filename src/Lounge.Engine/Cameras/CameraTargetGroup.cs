using System.Numerics;

namespace Lounge.Engine.Cameras;

/// <summary>
/// Weighted targets with radii that a virtual camera frames as one. The group's transform sits at the weighted
/// centre of its members (updated every late update and whenever a camera reads it); members whose object was
/// destroyed or whose weight is 0 count for nothing.
/// </summary>
public sealed class CameraTargetGroup : Behaviour
{
    /// <summary>One member: its transform, how much it pulls the centre, and the radius of the sphere to keep in view.</summary>
    public struct Target
    {
        public Transform? Object;
        public float Weight;
        public float Radius;
    }

    private readonly List<Target> _targets = [];

    public IReadOnlyList<Target> Targets => _targets;

    /// <summary>True when no member counts (none, all destroyed, or all of weight 0).</summary>
    public bool IsEmpty
    {
        get
        {
            foreach (var t in _targets)
                if (Counts(t)) return false;
            return true;
        }
    }

    /// <summary>Adds a member; a transform already in the group gets the new weight and radius instead.</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        var member = new Target { Object = target, Weight = MathF.Max(0, weight), Radius = MathF.Max(0, radius) };
        var index = FindMember(target);
        if (index >= 0) _targets[index] = member;
        else _targets.Add(member);
        UpdateTransform();
    }

    public void RemoveMember(Transform target)
    {
        var index = FindMember(target);
        if (index >= 0) _targets.RemoveAt(index);
        UpdateTransform();
    }

    /// <summary>The member's index, or -1.</summary>
    public int FindMember(Transform? target)
    {
        if (target is null) return -1;
        for (var i = 0; i < _targets.Count; i++)
            if (ReferenceEquals(_targets[i].Object, target)) return i;
        return -1;
    }

    /// <summary>The weighted centre of the members; the group's own position when none counts.</summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            var weight = 0f;
            foreach (var t in _targets)
            {
                if (!Counts(t)) continue;
                sum += t.Object!.Position * t.Weight;
                weight += t.Weight;
            }
            return weight > 0 ? sum / weight : Transform.Position;
        }
    }

    /// <summary>The members that count, as world spheres (centre, radius).</summary>
    public void GetSpheres(List<(Vector3 Center, float Radius)> spheres)
    {
        spheres.Clear();
        foreach (var t in _targets)
            if (Counts(t)) spheres.Add((t.Object!.Position, t.Radius));
    }

    /// <summary>Moves the group's transform to the weighted centre.</summary>
    public void UpdateTransform()
    {
        if (!IsEmpty) Transform.Position = Center;
    }

    protected override void LateUpdate() => UpdateTransform();

    private static bool Counts(Target t) => t.Weight > 0 && t.Object is { } o && !o.IsDestroyed && o.GameObject is { IsDestroyed: false };
}
