using System.Numerics;
using System.Runtime.InteropServices;

namespace Lounge.Engine.Rendering;

/// <summary>Which side of a world text its anchor point is on.</summary>
public enum WorldTextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text drawn at its object's world position, facing the camera at a fixed size in pixels (name labels). The main
/// camera draws it after the 3D pass, farthest first, when the point is in front of the camera and the object's
/// layer is in the camera's culling mask; it is not hidden behind meshes.
/// </summary>
public sealed class WorldText : Behaviour
{
    private static readonly DeviceLocal<List<WorldText>> s_live = new(static () => []);
    private static readonly DeviceLocal<List<(float Distance, WorldText Text)>> s_scratch = new(static () => []);
    private static readonly Comparison<(float Distance, WorldText Text)> s_farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    [CloneIgnore] private string? _measuredText;
    [CloneIgnore] private float _measuredSize;
    [CloneIgnore] private IFont? _measuredFont;
    [CloneIgnore] private Vector2 _measured;

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the text in screen pixels.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>Where the text sits horizontally against its anchor point; it is centred vertically on it.</summary>
    public WorldTextAlignment Alignment { get; set; } = WorldTextAlignment.Center;

    /// <summary>A shift on screen in pixels (x right, y up) from the projected point.</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>A copy drawn two pixels down and right under the text, for contrast; null draws none.</summary>
    public Color? ShadowColor { get; set; } = new Color(0, 0, 0, 150);

    /// <summary>The font; null is the renderer's default font.</summary>
    public IFont? Font { get; set; }

    public static IReadOnlyList<WorldText> Live => s_live.Value;

    /// <summary>The top left corner of the text on a screen of the renderer's size (y down), or null when it is not shown.</summary>
    public Vector2? ScreenRect(SceneCamera camera, IRenderer renderer, out Vector2 size)
    {
        size = default;
        var position = Transform.Position;
        if (string.IsNullOrEmpty(Text) || !camera.IsInFront(position)) return null;
        var v = camera.WorldToViewportPoint(position);
        size = Measure(renderer);
        var area = WorldPass.ScreenRect(camera.Rect, renderer);
        var x = area.X + v.X * area.Width + ScreenOffset.X;
        var y = area.YMax - v.Y * area.Height - ScreenOffset.Y;
        x -= Alignment switch
        {
            WorldTextAlignment.Center => size.X / 2,
            WorldTextAlignment.Right => size.X,
            _ => 0,
        };
        return new Vector2(x, y - size.Y / 2);
    }

    // Measured again only when the text, its size, its font or the renderer changed.
    private Vector2 Measure(IRenderer renderer)
    {
        var font = Font ?? renderer.DefaultFont;
        if (!ReferenceEquals(_measuredText, Text) || _measuredSize != FontSize || !ReferenceEquals(_measuredFont, font))
        {
            _measured = renderer.MeasureText(font, Text, FontSize, 1f);
            (_measuredText, _measuredSize, _measuredFont) = (Text, FontSize, font);
        }
        return _measured;
    }

    internal static void DrawAll(SceneCamera camera, IRenderer renderer)
    {
        var live = s_live.Value;
        if (live.Count == 0) return;
        var list = s_scratch.Value;
        var eye = camera.Transform.Position;
        foreach (var text in live)
            if (text.GameObject.ActiveInHierarchy && camera.CullingMask.Contains(text.GameObject.Layer))
                list.Add((Vector3.DistanceSquared(eye, text.Transform.Position), text));
        CollectionsMarshal.AsSpan(list).Sort(s_farFirst);
        try
        {
            foreach (var (_, text) in list)
            {
                if (text.ScreenRect(camera, renderer, out _) is not { } at) continue;
                var font = text.Font ?? renderer.DefaultFont;
                if (text.ShadowColor is { } shadow) renderer.DrawText(font, text.Text, at + new Vector2(2, 2), text.FontSize, 1f, shadow);
                renderer.DrawText(font, text.Text, at, text.FontSize, 1f, text.Color);
            }
        }
        finally
        {
            list.Clear();
        }
    }

    protected override void OnEnable() => s_live.Value.Add(this);

    protected override void OnDisable() => s_live.Value.Remove(this);
}
