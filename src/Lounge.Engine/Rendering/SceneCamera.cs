using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A scene camera: its object's position looking along the object's forward axis (−z turned by its rotation), with a
/// vertical field of view, or orthographic with a half height. Projects world points to viewport coordinates
/// (0,0 bottom left to 1,1 top right) for a screen of the device's size. The main camera draws the 3D pass (every
/// enabled renderer on a layer of its culling mask) before the interface.
/// </summary>
public sealed class SceneCamera : Behaviour, IDrawPass
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The 3D pass draws before the interface (1000).</summary>
    public const int WorldDrawOrder = 0;

    private static readonly DeviceLocal<List<SceneCamera>> s_enabled = new(static () => []);

    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Fills the camera's rectangle before the 3D pass when set; null leaves the device's clear colour.</summary>
    public Color? BackgroundColor { get; set; }

    /// <summary>The part of the screen the camera draws into, 0..1 from the bottom left (letter- and pillar-boxing).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary><see cref="Rect"/> in screen pixels, y up from the bottom.</summary>
    public Rect PixelRect
    {
        get
        {
            var facts = Runtime.Facts;
            var r = Rect;
            return new Rect(r.X * facts.ScreenWidth, r.Y * facts.ScreenHeight, r.Width * facts.ScreenWidth, r.Height * facts.ScreenHeight);
        }
    }

    /// <summary>The scene's main camera: the first enabled one whose object is named <see cref="MainCameraTag"/>, else the first enabled one.</summary>
    public static SceneCamera? Main
    {
        get
        {
            var cameras = s_enabled.Value;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Name == MainCameraTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The camera's rotation in world space.</summary>
    public Quaternion WorldRotation => TransformMath.WorldRotation(Transform);

    /// <summary>Width over height of the camera's part of the device's screen (16:9 before the screen is known).</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Height > 0 && pixels.Width > 0 ? pixels.Width / pixels.Height : 16f / 9f;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = WorldRotation;
            return Matrix4x4.CreateLookAt(position, position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClipPlane, FarClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>Viewport coordinates of a world point; z is its depth along the camera's view (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var depth = Vector3.Dot(world - Transform.Position, Vector3.Transform(-Vector3.UnitZ, WorldRotation));
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, depth);
    }

    /// <summary>Screen pixels of a world point, x from the left and y up from the bottom; z is its depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pixels = PixelRect;
        return new Vector3(pixels.X + v.X * pixels.Width, pixels.Y + v.Y * pixels.Height, v.Z);
    }

    /// <summary>Whether a world point lies in front of the camera (not behind its near plane).</summary>
    public bool IsInFront(Vector3 world) =>
        Vector3.Dot(world - Transform.Position, Vector3.Transform(-Vector3.UnitZ, WorldRotation)) > NearClipPlane;

    /// <summary>The ray from the camera through a viewport point (0,0 bottom left to 1,1 top right).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var rotation = WorldRotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var x = viewport.X * 2 - 1;
        var y = viewport.Y * 2 - 1;
        if (Orthographic)
        {
            var origin = Transform.Position + right * (x * OrthographicSize * Aspect) + up * (y * OrthographicSize) + forward * NearClipPlane;
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = forward + right * (x * tan * Aspect) + up * (y * tan);
        return new Ray(Transform.Position, direction);
    }

    /// <summary>The ray from the camera through a screen point in pixels (y up from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Viewport coordinates (0..1 across the camera's rectangle) of a screen point in pixels (y up).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3((screen.X - pixels.X) / MathF.Max(1, pixels.Width), (screen.Y - pixels.Y) / MathF.Max(1, pixels.Height), screen.Z);
    }

    /// <summary>The world point at a viewport point, at depth <c>viewport.Z</c> along the view (the inverse of <see cref="WorldToViewportPoint"/>).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        var forward = Vector3.Transform(-Vector3.UnitZ, WorldRotation);
        if (Orthographic) return ray.Origin + forward * (viewport.Z - NearClipPlane);
        var along = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + ray.Direction * (viewport.Z / MathF.Max(along, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The raylib-style camera of the 3D pass.</summary>
    public Camera3D ToCamera3D()
    {
        var position = Transform.Position;
        var rotation = WorldRotation;
        return new Camera3D(position, position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            Orthographic ? OrthographicSize * 2 : FieldOfView, Orthographic, Rect);
    }

    int IDrawPass.DrawOrder => WorldDrawOrder;

    void IDrawPass.Draw(IRenderer renderer)
    {
        if (!ReferenceEquals(Main, this)) return;
        WorldPass.Draw(this, renderer);
    }

    protected override void OnEnable()
    {
        s_enabled.Value.Add(this);
        Runtime.AddDrawPass(this);
    }

    protected override void OnDisable()
    {
        s_enabled.Value.Remove(this);
        Runtime.RemoveDrawPass(this);
    }
}
