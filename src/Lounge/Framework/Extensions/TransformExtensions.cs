/*
 * Builds hierarchy paths, sets layers and converts points, rays and poses between a transform's
 * local space and the world. Positions go through the full matrix, so scale and translation apply;
 * directions and rotations go only through the combined rotation from WorldRotation. The inverse
 * methods use WorldToLocal and the inverse rotation.
 */
using System.Numerics;
using Lounge.Engine;

namespace Lounge.Framework.Extensions;

/// <summary>Hierarchy paths and conversions of rays, poses and points between a transform's local space and world space.</summary>
public static class TransformExtensions
{
    private const float MinimumDirectionLength = 0.00001f;

    /// <summary>
    /// Pushes names from the object up to the root; a Stack enumerates newest first, so Button
    /// inside Panel inside Canvas gives "Canvas/Panel/Button". A null transform gives an empty
    /// path.
    /// </summary>
    public static string GetHierarchyString(this Transform transform)
    {
        var names = new Stack<string>();
        for (var t = transform; t is not null; t = t.Parent) names.Push(t.GameObject.Name);
        return string.Join("/", names);
    }

    /// <summary>Sets the layer on the object and, by child index, on all descendants, writing it only where it differs.</summary>
    public static void SetLayerRecursively(this Transform transform, int layer)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.GameObject.Layer != layer) transform.GameObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++) transform.GetChild(i).SetLayerRecursively(layer);
    }

    public static Ray TransformRay(this Transform transform, Ray ray)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // The result's direction has unit length or is zero, so a ray converted out and back does
        // not regain the original length of its direction.
        return new Ray(Vector3.Transform(ray.Origin, transform.LocalToWorldMatrix), Normalized(Vector3.Transform(ray.Direction, WorldRotation(transform))));
    }

    public static Ray InverseTransformRay(this Transform transform, Ray ray)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Ray(Vector3.Transform(ray.Origin, WorldToLocal(transform)), Normalized(Vector3.Transform(ray.Direction, Quaternion.Inverse(WorldRotation(transform)))));
    }

    public static Pose TransformPose(this Transform transform, Pose pose) =>
        new(Vector3.Transform(pose.Position, transform.LocalToWorldMatrix), WorldRotation(transform) * pose.Rotation);

    public static Pose InverseTransformPose(this Transform transform, Pose pose)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Pose(Vector3.Transform(pose.Position, WorldToLocal(transform)), Quaternion.Inverse(WorldRotation(transform)) * pose.Rotation);
    }

    public static void TransformPointList(this Transform transform, IList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        // Read once, so every point uses the same matrix. Points are replaced in place and the
        // count is unchanged, so an array works as well as a list.
        var matrix = transform.LocalToWorldMatrix;
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Transform(points[i], matrix);
    }

    public static void InverseTransformPointList(this Transform transform, IList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        var matrix = WorldToLocal(transform);
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Transform(points[i], matrix);
    }

    /// <summary>The transform's rotation in world space: its own rotation under each ancestor's.</summary>
    private static Quaternion WorldRotation(Transform transform)
    {
        var rotation = transform.LocalRotation;
        // The right-hand factor applies first, so each ancestor's rotation is put on the left,
        // from the nearest parent up to the root.
        for (var p = transform.Parent; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        return rotation;
    }

    private static Matrix4x4 WorldToLocal(Transform transform)
    {
        Matrix4x4.Invert(transform.LocalToWorldMatrix, out var inverse);
        return inverse;
    }

    private static Vector3 Normalized(Vector3 direction)
    {
        var length = direction.Length();
        // (0, 0, 2) becomes (0, 0, 1); at 0.00001 or shorter, dividing would magnify rounding
        // noise or divide by zero, so the zero vector is returned.
        return length > MinimumDirectionLength ? direction / length : Vector3.Zero;
    }
}
