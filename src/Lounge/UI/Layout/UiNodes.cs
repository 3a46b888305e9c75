using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Layout;

/// <summary>Small steps for the builders of interface objects: rectangles, images and texts under a parent.</summary>
internal static class UiNodes
{
    /// <summary>A rectangle under the parent, anchored and sized as given (pivot at its centre).</summary>
    public static RectTransform Node(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent);
        rt.Set(anchorMin, anchorMax, position, size);
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretched(string name, Transform? parent) => Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A rectangle of a fixed size at the parent's centre, moved by the offset.</summary>
    public static RectTransform Centered(string name, Transform? parent, Vector2 size, Vector2 offset = default) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), offset, size);

    public static Image Image(RectTransform rt, Color color, bool raycastTarget = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>An image with rounded corners and an outline of the given width and colour.</summary>
    public static Image Outlined(RectTransform rt, Color color, CornerRadii corners, float outlineWidth, Color outlineColor, bool raycastTarget = true)
    {
        var image = Image(rt, color, raycastTarget);
        image.CornerRadii = corners;
        image.OutlineWidth = outlineWidth;
        image.OutlineColor = outlineColor;
        return image;
    }

    public static Text Text(RectTransform rt, string content, float fontSize, Color color, TextAnchor alignment)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A root canvas scaled to a reference size that turns with the screen's orientation. By default the whole reference
    /// stays on screen at every aspect (the smaller of the two ratios; the canvas grows along the other axis), so that a
    /// layout made for 1920×1080 never overlaps itself; <paramref name="blend"/> instead blends the width and height
    /// ratios, which keeps text larger on tall phone windows (the default on a handheld device).
    /// </summary>
    public static Canvas Canvas(string name, Transform parent, int sortingOrder, bool? blend = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.FollowOrientation = true;
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.ScreenMatch = blend ?? DeviceRuntime.Current?.Facts.Kind == DeviceKind.Handheld ? CanvasScreenMatch.MatchWidthOrHeight : CanvasScreenMatch.Expand;
        return canvas;
    }

    /// <summary>A row or column on the node that lines its children up at their own sizes: it neither sizes nor stretches them.</summary>
    public static T Lineup<T>(RectTransform rt, float spacing, TextAnchor alignment) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = rt.GameObject.AddComponent<T>();
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return layout;
    }
}
