using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A scene camera: its object's position looking along the object's forward axis (−z turned by its rotation), with a
/// vertical field of view, or orthographic with a half height. Projects world points to viewport coordinates
/// (0,0 bottom left to 1,1 top right) for a screen of the device's size.
/// </summary>
public sealed class SceneCamera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The scene's main camera: the first enabled one whose object is named <see cref="MainCameraTag"/>, else the first enabled one.</summary>
    public static SceneCamera? Main
    {
        get
        {
            var cameras = FindObjectsByType<SceneCamera>();
            return cameras.FirstOrDefault(c => c.IsActiveAndEnabled && c.GameObject.Name == MainCameraTag)
                ?? cameras.FirstOrDefault(c => c.IsActiveAndEnabled);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var facts = Runtime.Facts;
        var aspect = facts.ScreenHeight > 0 ? facts.ScreenWidth / (float)facts.ScreenHeight : 16f / 9f;
        var position = Transform.Position;
        var rotation = Transform.LocalRotation;
        for (var p = Transform.Parent; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        var projection = Orthographic
            ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * aspect, OrthographicSize * 2, NearClipPlane, FarClipPlane)
            : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, NearClipPlane, FarClipPlane);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, Vector3.Distance(position, world));
    }
}
