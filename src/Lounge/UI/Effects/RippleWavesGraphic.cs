using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>
/// Draws a <see cref="ZelkRippleButtonEffect"/>'s two waves over its target graphic: circles from the centre whose
/// radii are the material's cutoffs in units of the graphic's width, cut to the graphic's rounded shape.
/// </summary>
public sealed class RippleWavesGraphic : Graphic
{
    public UiMaterial? Material { get; set; }

    /// <summary>A waves graphic filling the target graphic, drawn just above it.</summary>
    public static RippleWavesGraphic Create(Graphic target)
    {
        var rt = new GameObject("RippleWaves").AddComponent<RectTransform>();
        rt.SetParent(target.Transform, false);
        rt.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        rt.SetAsFirstSibling();
        var waves = rt.GameObject.AddComponent<RippleWavesGraphic>();
        waves.RaycastTarget = false;
        return waves;
    }

    protected override void OnDraw(UiDrawContext context)
    {
        if (Material is null) return;
        var rect = RectTransform.Rect;
        var radii = Transform.Parent?.GameObject.GetComponent<Image>()?.CornerRadii ?? default;
        Wave(context, rect, radii, ZelkRippleButtonEffect.BackgroundCutoff, ZelkRippleButtonEffect.BackgroundColor);
        Wave(context, rect, radii, ZelkRippleButtonEffect.ForegroundCutoff, ZelkRippleButtonEffect.ForegroundColor);
    }

    private void Wave(UiDrawContext context, Rect rect, Lounge.Engine.Rendering.CornerRadii radii, string cutoff, string color)
    {
        var radius = Material!.GetFloat(cutoff) * rect.Width;
        if (radius > 0) context.FillCircleInShape(rect.Center, radius, rect, radii, Material.GetColor(color) * CanvasTint);
    }
}
