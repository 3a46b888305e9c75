using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>Shows a texture (for example one made from RGBA pixels, like a QR code) tinted by the colour.</summary>
public sealed class RawImage : Graphic
{

    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with (0, 0) at the bottom left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Sizes the rectangle to the texture's pixel size (keeping its anchors).</summary>
    public void SetNativeSize()
    {
        if (Texture is null) return;
        RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, Texture.Width * UvRect.Width);
        RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, Texture.Height * UvRect.Height);
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        if (Texture is null)
        {
            context.FillRect(rect, DrawColor);
            return;
        }
        var native = Texture.GetNative(context.Renderer);
        var w = Texture.Width;
        var h = Texture.Height;
        var source = new Rect(UvRect.X * w, (1f - UvRect.YMax) * h, UvRect.Width * w, UvRect.Height * h);
        context.DrawTexture(native, source, rect, DrawColor);
    }

    /// <summary>The texture's pixel size; zero without one.</summary>
    public Vector2 TextureSize => Texture is null ? Vector2.Zero : new Vector2(Texture.Width, Texture.Height);
}
