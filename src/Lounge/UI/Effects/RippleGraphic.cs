using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>
/// The ripple picture: a filled circle as wide as its rectangle (scaled by its transform as the ripple grows), cut
/// to its mask's rounded rectangle. Drawn with ordinary alpha blending: the additive and multiplying materials are
/// kept for the content and name the look, not a blend mode of this renderer.
/// </summary>
public sealed class RippleGraphic : Graphic
{
    public RippleMask? Mask { get; set; }

    public UiMaterial? Material { get; set; }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void OnDraw(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        if (radius <= 0) return;
        var color = DrawColor;
        if (Mask is null)
        {
            context.FillCircleInShape(rect.Center, radius, InfiniteAround(rect), default, color);
            return;
        }
        if (!EngineObject.IsAlive(Mask) || !Mask.IsActiveAndEnabled) return;
        // The mask's rectangle and radii seen from this graphic's own space (both axis-aligned UI rectangles).
        if (!Matrix3x2.Invert(RectTransform.WorldMatrix, out var toLocal)) return;
        var maskRect = Mask.RectTransform.Rect;
        var toOwn = Mask.RectTransform.WorldMatrix * toLocal;
        var a = Vector2.Transform(new Vector2(maskRect.X, maskRect.Y), toOwn);
        var b = Vector2.Transform(new Vector2(maskRect.XMax, maskRect.YMax), toOwn);
        var local = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        var scale = MathF.Sqrt(MathF.Abs(toOwn.GetDeterminant()));
        context.FillCircleInShape(rect.Center, radius, local, Mask.Radii.Scale(scale), color);
    }

    private static Rect InfiniteAround(Rect rect) => new(rect.X - rect.Width, rect.Y - rect.Height, rect.Width * 3, rect.Height * 3);
}
