/*
 * Holds walkable polygons and registers them with NavMesh while the component is enabled. Polygons
 * come in through AddPolygon, which throws on bad points, or LoadJson, which logs and skips them.
 * Both go through NavPolygon.Create, so a stored polygon has at least three finite points and a
 * unit normal. NavPolygon.ClosestPoint answers nearest-point queries by projecting onto the plane
 * and falling back to the edges when the projection lies outside.
 */
using System.Numerics;
using System.Text.Json;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Navigation;

/// <summary>
/// Walkable ground for <see cref="NavMesh"/> queries: planar polygons in the object's local space, all of one area
/// type (0 to 31). It counts while enabled on an active object and follows its transform.
/// </summary>
public sealed class NavArea : Behaviour
{
    /// <summary>The most polygons and vertices per polygon a JSON text may hold.</summary>
    public const int MaxPolygons = 4096;
    public const int MaxVertices = 256;

    private readonly List<NavPolygon> _polygons = [];
    private int _area;
    [CloneIgnore] internal bool Registered;

    /// <summary>The area type, 0 to 31 (a query's area mask chooses among them).</summary>
    public int Area
    {
        get => _area;
        set
        {
            // The cast turns a negative into a huge unsigned number, so one comparison rejects
            // both -1 and 32.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "An area is 0 to 31.");
            _area = value;
        }
    }

    public int PolygonCount => _polygons.Count;

    /// <summary>Adds a polygon (three or more points in order, in local space, roughly in one plane).</summary>
    public void AddPolygon(params Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var polygon = NavPolygon.Create(points) ?? throw new ArgumentException("A polygon needs three or more finite points that are not all on a line.", nameof(points));
        _polygons.Add(polygon);
    }

    public void ClearPolygons() => _polygons.Clear();

    internal IReadOnlyList<NavPolygon> Polygons => _polygons;

    /// <summary>
    /// Reads <c>{"area": 0, "polygons": [[[x, y, z], ...], ...]}</c>; polygons that are malformed are skipped with a
    /// log line. Returns how many polygons were added.
    /// </summary>
    public int LoadJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            // The expected text nests four deep (object, polygon list, polygon, point); text
            // nested deeper than 8 fails here as a JsonException.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            Log.Error("[NavArea.LoadJson] \"{0}\": the text is not JSON ({1}).", Name, e.Message);
            return 0;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error("[NavArea.LoadJson] \"{0}\": expected an object with \"polygons\".", Name);
                return 0;
            }
            if (root.TryGetProperty("area", out var area))
            {
                // Set before the polygons are looked at, so a valid area is kept even when the
                // call then returns 0.
                if (area.ValueKind == JsonValueKind.Number && area.TryGetInt32(out var a) && (uint)a <= 31) _area = a;
                else Log.Error("[NavArea.LoadJson] \"{0}\": \"area\" must be a whole number from 0 to 31; kept {1}.", Name, _area);
            }
            if (!root.TryGetProperty("polygons", out var polygons) || polygons.ValueKind != JsonValueKind.Array)
            {
                Log.Error("[NavArea.LoadJson] \"{0}\": \"polygons\" must be an array.", Name);
                return 0;
            }
            // Polygons are appended to those already held; call ClearPolygons first to replace
            // them.
            var added = 0;
            var index = 0;
            foreach (var polygon in polygons.EnumerateArray())
            {
                // Malformed entries count too, so the limit bounds one call's work, not the size
                // of _polygons. The increment happens here, hence index - 1 in the message below.
                if (index++ >= MaxPolygons)
                {
                    Log.Error("[NavArea.LoadJson] \"{0}\": more than {1} polygons; the rest are ignored.", Name, MaxPolygons);
                    break;
                }
                if (ReadPolygon(polygon) is { } p)
                {
                    _polygons.Add(p);
                    added++;
                }
                else
                {
                    Log.Error("[NavArea.LoadJson] \"{0}\": polygon {1} skipped (3 to {2} points of three finite numbers, not all on a line).", Name, index - 1, MaxVertices);
                }
            }
            return added;
        }
    }

    private static NavPolygon? ReadPolygon(JsonElement polygon)
    {
        if (polygon.ValueKind != JsonValueKind.Array) return null;
        var count = polygon.GetArrayLength();
        // Checked before the array is allocated, so an oversized polygon costs no memory for its
        // points.
        if (count < 3 || count > MaxVertices) return null;
        var points = new Vector3[count];
        var i = 0;
        Span<float> xyz = stackalloc float[3];
        foreach (var point in polygon.EnumerateArray())
        {
            // Exactly three numbers, which also keeps k within the span below.
            if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 3) return null;
            var k = 0;
            foreach (var number in point.EnumerateArray())
            {
                // A number too large for a float, such as 1e39, can be read as infinity, hence the
                // finite check.
                if (number.ValueKind != JsonValueKind.Number || !number.TryGetSingle(out var v) || !float.IsFinite(v)) return null;
                xyz[k++] = v;
            }
            points[i++] = new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        return NavPolygon.Create(points);
    }

    protected override void OnEnable() => NavMesh.Register(this);

    protected override void OnDisable() => NavMesh.Unregister(this);
}

/// <summary>One planar polygon of a nav area, in the area's local space.</summary>
internal sealed class NavPolygon
{
    private NavPolygon(Vector3[] points, Vector3 normal)
    {
        Points = points;
        Normal = normal;
    }

    public Vector3[] Points { get; }
    public Vector3 Normal { get; }

    public static NavPolygon? Create(Vector3[] points)
    {
        if (points.Length < 3) return null;
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return null;
        // Newell's normal: robust for any simple polygon, convex or not.
        var n = Vector3.Zero;
        // Sums one term per edge, the last edge closing back to point 0. The unit square (0,0,0),
        // (0,0,1), (1,0,1), (1,0,0) gives (0,2,0): the length is twice the area, and the reverse
        // order flips the sign.
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        // Points on one line sum to about zero, which has no direction to normalize; the limit is
        // on the squared length, so it means a length of 1e-6.
        if (n.LengthSquared() < 1e-12f) return null;
        // Cloned so that a caller changing its array later cannot put the points at odds with the
        // stored normal.
        return new NavPolygon((Vector3[])points.Clone(), Vector3.Normalize(n));
    }

    /// <summary>The polygon's point nearest to <paramref name="p"/> (all in the same space).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var points = Points;
        var normal = Normal;
        var origin = points[0];
        // Removes the part of p along the unit normal: above the unit square at y = 0, (0.5, 3,
        // 0.5) becomes (0.5, 0, 0.5), which is inside and is returned.
        var projected = p - normal * Vector3.Dot(p - origin, normal);
        if (Contains(projected, points, normal)) return projected;
        var best = points[0];
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            // Outside the polygon the nearest point lies on an edge: for that square, (3, 0, 0.5)
            // gives (1, 0, 0.5). On a tie the earlier edge wins.
            var c = ClosestOnSegment(p, points[i], points[(i + 1) % points.Length]);
            var d = Vector3.DistanceSquared(c, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Repeated points make an edge of no length, which would divide by zero below.
        if (len < 1e-12f) return a;
        // Clamped so that a point beyond either end gets that end.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0, 1);
        return a + ab * t;
    }

    /// <summary>Even-odd test in the polygon's plane, dropping the normal's largest axis.</summary>
    private static bool Contains(Vector3 p, Vector3[] points, Vector3 normal)
    {
        var abs = Vector3.Abs(normal);
        int u, v;
        // Dropping the largest axis keeps the flattened polygon from collapsing to a line; a floor
        // with normal (0,1,0) is tested in X and Z.
        if (abs.Y >= abs.X && abs.Y >= abs.Z) (u, v) = (0, 2);
        else if (abs.X >= abs.Z) (u, v) = (1, 2);
        else (u, v) = (0, 1);
        var px = p[u];
        var py = p[v];
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            float xi = points[i][u], yi = points[i][v], xj = points[j][u], yj = points[j][v];
            // Counts edges crossed by a ray towards larger u; an odd count means inside. The first
            // test lets through only edges whose ends differ in v, so the division is never by
            // zero, and a shared vertex is not counted twice when the ray passes through it.
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
