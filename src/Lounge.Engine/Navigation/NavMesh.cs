using System.Numerics;

namespace Lounge.Engine.Navigation;

/// <summary>What <see cref="NavMesh.SamplePosition"/> found.</summary>
public struct NavMeshHit
{
    /// <summary>The nearest walkable point.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>The walkable surface's normal there.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>From the source to <see cref="Position"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>The area mask of the polygon found (one bit).</summary>
    public int Mask { get; internal set; }

    /// <summary>Whether a point was found.</summary>
    public bool Hit { get; internal set; }
}

/// <summary>Queries over the current device's enabled <see cref="NavArea"/>s.</summary>
public static class NavMesh
{
    /// <summary>Every area type, for a query's mask.</summary>
    public const int AllAreas = -1;

    private static readonly DeviceLocal<List<NavArea>> s_areas = new(() => []);

    internal static void Register(NavArea area)
    {
        if (area.Registered) return;
        area.Registered = true;
        s_areas.For(area.Runtime).Add(area);
    }

    internal static void Unregister(NavArea area)
    {
        if (!area.Registered) return;
        area.Registered = false;
        s_areas.For(area.Runtime).Remove(area);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/> on areas
    /// whose bit is in <paramref name="areaMask"/>; false (and <c>hit.Hit</c> false) when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (!float.IsFinite(sourcePosition.X) || !float.IsFinite(sourcePosition.Y) || !float.IsFinite(sourcePosition.Z)) return false;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        var best = float.PositiveInfinity;
        foreach (var area in s_areas.Value)
        {
            if ((areaMask & (1 << area.Area)) == 0) continue;
            var toWorld = area.Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            var local = Vector3.Transform(sourcePosition, toLocal);
            foreach (var polygon in area.Polygons)
            {
                // Nearest in local space, measured in world space (scaled areas stay right for uniform scale).
                var candidate = Vector3.Transform(polygon.ClosestPoint(local), toWorld);
                var d = Vector3.Distance(candidate, sourcePosition);
                if (d > maxDistance || d >= best) continue;
                best = d;
                hit.Position = candidate;
                hit.Distance = d;
                var normal = Vector3.Normalize(Vector3.TransformNormal(polygon.Normal, toWorld));
                hit.Normal = normal.Y < 0 ? -normal : normal;
                hit.Mask = 1 << area.Area;
                hit.Hit = true;
            }
        }
        return hit.Hit;
    }
}
