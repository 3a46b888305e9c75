using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Party.Utils;

/// <summary>
/// Keeps a camera's picture at a fixed aspect ratio by letter- or pillar-boxing: after each frame's updates, when
/// the screen size changed, the viewport rectangle (viewport units, 0 to 1) is computed again and given to the scene
/// camera on the same object.
/// </summary>
public sealed class AspectRatioCameraFitter : Behaviour
{
    public Vector2 targetAspectRatio = new(16f, 9f);
    public Vector2 rectCenter = new(0.5f, 0.5f);

    private Vector2 _lastScreenSize;

    /// <summary>The camera's viewport rectangle; the whole screen until the first size is seen.</summary>
    public Rect CameraRect { get; private set; } = new(0f, 0f, 1f, 1f);

    protected override void LateUpdate() => Refresh(new Vector2(Screen.Width, Screen.Height));

    /// <summary>Recomputes the rectangle when the size differs from the last one seen.</summary>
    public void Refresh(Vector2 screenSize)
    {
        if (Vector2.DistanceSquared(screenSize, _lastScreenSize) >= 1e-10f) CameraRect = ComputeRect(screenSize, targetAspectRatio, rectCenter);
        _lastScreenSize = screenSize;
        if (GetComponent<SceneCamera>() is { } camera) camera.Rect = CameraRect;
    }

    public static Rect ComputeRect(Vector2 screenSize, Vector2 target, Vector2 center)
    {
        var rx = target.X / screenSize.X;
        var ry = target.Y / screenSize.Y;
        var m = MathF.Max(rx, ry);
        var width = rx / m;
        var height = ry / m;
        return new Rect(center.X - width / 2f, center.Y - height / 2f, width, height);
    }
}
