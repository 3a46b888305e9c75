using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A perspective (or orthographic: <paramref name="FieldOfViewY"/> is then the view's height) camera for the 3D pass,
/// drawing into <paramref name="Viewport"/> (0..1 of the screen from its bottom left; empty for the whole screen).
/// </summary>
public readonly record struct Camera3D(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewY, bool Orthographic = false, Rect Viewport = default)
{
    /// <summary>Whether the camera draws into part of the screen only.</summary>
    public bool HasViewport => Viewport.Width > 0 && Viewport.Height > 0 && Viewport != new Rect(0, 0, 1, 1);
}
