using System.Numerics;

namespace Lounge.Engine.Physics;

/// <summary>The current device's physics world: gravity, layer collisions, queries and a manual step.</summary>
public static class Physics
{
    /// <summary>Every layer, for a query's mask.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld World => PhysicsWorld.ForCurrent();

    /// <summary>The world's gravity, (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries see triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/> (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Stops (or lets again) colliders of the two layers touching one another.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Stops (or lets again) two colliders touching one another; a destroyed collider's pairs are not forgotten.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        World.IgnoreCollision(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; a collider holding the origin is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        [.. World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction)];

    /// <summary>As <see cref="RaycastAll"/>, the nearest hits into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var count = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>The first collider a sphere meets moving along the direction; colliders it starts in are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The colliders touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        [.. World.OverlapSphere(center, radius, layerMask, queryTriggerInteraction)];

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/> (no more than its length); returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = World.OverlapSphere(center, radius, layerMask, queryTriggerInteraction);
        var count = Math.Min(found.Count, results.Length);
        for (var i = 0; i < count; i++) results[i] = found[i];
        return count;
    }

    /// <summary>Whether a sphere at <paramref name="position"/> touches any collider.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Count > 0;

    /// <summary>Brings the world up to date with transforms moved since the last step (the next step does it too).</summary>
    public static void SyncTransforms() => World.Sync();

    /// <summary>Steps the world once by <paramref name="step"/> seconds and sends its callbacks (no FixedUpdate).</summary>
    public static void Simulate(float step) => World.Simulate(step);
}
