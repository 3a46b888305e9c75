using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;

namespace Lounge.Screens.Phone;

/// <summary>
/// Aims the preview camera so that the character, standing at the origin, fills an area of the interface: the
/// camera draws the whole window, so it is moved (not turned) until the model's middle lands on the area's centre
/// at a height that fits it.
/// </summary>
public sealed class CharacterPreviewFraming : Behaviour
{
    /// <summary>The character's height and the height of its middle, in world units.</summary>
    public const float ModelHeight = 1.8f, ModelMiddle = 0.85f;

    /// <summary>Share of the area's height the character takes.</summary>
    public const float Fill = 0.85f;

    private static readonly Vector3 s_viewDirection = Vector3.Normalize(new Vector3(0.25f, 0.12f, 1f));

    public ModelViewerCamera? Camera { get; set; }

    public RectTransform? Area { get; set; }

    protected override void LateUpdate()
    {
        if (Camera is null || Area is null || !IsAlive(Area) || Screen.Height <= 0 || Screen.Width <= 0) return;
        Frame(Camera, Area.GetWorldRect(), Screen.Width, Screen.Height);
    }

    /// <summary>Places the camera for an area given in window units (y up, as the interface's world rectangles).</summary>
    public static void Frame(ModelViewerCamera camera, Rect area, float screenWidth, float screenHeight)
    {
        if (area.Height <= 0) return;
        var halfAngle = camera.fieldOfViewY * MathF.PI / 360f;
        // The window's full height in world units at the model's distance, so that the model fills its area.
        var viewHeight = ModelHeight / (Fill * area.Height / screenHeight);
        var distance = viewHeight / (2f * MathF.Tan(halfAngle));
        var viewWidth = viewHeight * screenWidth / screenHeight;
        // How far the area's centre lies from the window's centre, in world units (right and up positive).
        var right = ((area.X + area.Width / 2f) / screenWidth - 0.5f) * viewWidth;
        var up = ((area.Y + area.Height / 2f) / screenHeight - 0.5f) * viewHeight;
        // Moving the camera the other way puts the model there.
        var sideways = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, s_viewDirection));
        var target = new Vector3(0, ModelMiddle, 0) - sideways * right - Vector3.UnitY * up;
        camera.target = target;
        camera.position = target + s_viewDirection * distance;
    }
}
