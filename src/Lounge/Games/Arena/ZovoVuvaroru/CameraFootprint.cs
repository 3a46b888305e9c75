using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// The part of a plane a camera shows, as an axis-aligned box: the hits of the rays through the four viewport
/// corners, bounded component by component. Without a camera, or when no corner ray meets the plane in front of
/// the camera, the box is the unit box around the origin; corners that miss are left out.
/// </summary>
public static class CameraFootprint
{
    private static readonly Vector3[] s_corners = [new(0, 0, 0), new(1, 1, 0), new(0, 1, 0), new(1, 0, 0)];

    public static (Vector3 Min, Vector3 Max) GetCameraBoundsInPlane(SceneCamera? camera, Vector3 normal, Vector3 point)
    {
        var unit = (Min: -Vector3.One, Max: Vector3.One);
        if (camera is null) return unit;
        var n = normal.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(normal);
        var distance = -Vector3.Dot(n, point);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var hits = 0;
        foreach (var corner in s_corners)
        {
            var ray = camera.ViewportPointToRay(corner);
            var along = Vector3.Dot(ray.Direction, n);
            if (MathF.Abs(along) <= MathF.Max(1e-6f * MathF.Abs(along), 8 * float.Epsilon)) continue;
            var enter = (-Vector3.Dot(ray.Origin, n) - distance) / along;
            if (!(enter > 0) || !float.IsFinite(enter)) continue;
            var hit = ray.GetPoint(enter);
            min = Vector3.Min(min, hit);
            max = Vector3.Max(max, hit);
            hits++;
        }
        return hits == 0 ? unit : (min, max);
    }

    /// <summary>
    /// The distance from the box's centre to its side along a horizontal direction; 0 when the direction is zero
    /// or the box is flat along it.
    /// </summary>
    public static float DistanceToSide(Vector3 min, Vector3 max, Vector3 direction)
    {
        var extents = (max - min) / 2;
        var best = float.PositiveInfinity;
        if (MathF.Abs(direction.X) > 1e-6f) best = MathF.Min(best, extents.X / MathF.Abs(direction.X));
        if (MathF.Abs(direction.Z) > 1e-6f) best = MathF.Min(best, extents.Z / MathF.Abs(direction.Z));
        return float.IsFinite(best) ? best : 0f;
    }

    /// <summary>The point past the box's side along the angle: the side's distance times <paramref name="factor"/> from the centre, on the plane.</summary>
    public static bool TryOutsidePoint(Vector3 min, Vector3 max, float degrees, float factor, out Vector3 point)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = Vector3.Normalize(new Vector3(MathF.Cos(radians), 0, MathF.Sin(radians)));
        var centre = (min + max) / 2;
        var distance = DistanceToSide(min, max, direction);
        point = centre + direction * distance * factor;
        point.Y = centre.Y;
        return distance > 0 && float.IsFinite(distance);
    }
}
