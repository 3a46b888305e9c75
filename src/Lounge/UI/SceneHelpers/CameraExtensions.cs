using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.UI.SceneHelpers;

/// <summary>Camera placement helpers.</summary>
public static class CameraExtensions
{
    /// <summary>
    /// Moves the camera back along its own forward direction until the object's box fills its vertical field of view,
    /// in front of the object's front face. The camera's rotation is kept.
    /// </summary>
    public static void ZoomFitCamera(this SceneCamera camera, GameObject objectToView)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(objectToView);
        var bounds = objectToView.GetBoundsWithChildren();
        var objectRotation = WorldRotation(objectToView.Transform);
        var front = bounds.Center - bounds.Extents.Z * Forward(objectRotation);
        var cameraForward = Forward(WorldRotation(camera.Transform));
        var right = Vector3.Transform(Vector3.UnitX, objectRotation);
        var v = Vector3.Transform(cameraForward, Quaternion.CreateFromAxisAngle(Vector3.Normalize(right), MathF.PI / 2));
        var distance = (bounds.Extents.Y * v).Length() / MathF.Tan(camera.FieldOfView * MathF.PI / 180f / 2);
        camera.Transform.Position = front - distance * cameraForward;
    }

    /// <summary>The forward direction of a rotation: the engine's cameras and objects face along −z.</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(-Vector3.UnitZ, rotation);

    public static Quaternion WorldRotation(Transform transform)
    {
        var rotation = transform.LocalRotation;
        for (var p = transform.Parent; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        return rotation;
    }

    /// <summary>The screen's width over its height, as the device's cameras draw.</summary>
    public static float Aspect(this SceneCamera camera)
    {
        var facts = camera.Runtime.Facts;
        return facts.ScreenHeight > 0 ? facts.ScreenWidth / (float)facts.ScreenHeight : 16f / 9f;
    }
}
