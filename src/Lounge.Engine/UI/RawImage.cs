using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>Shows a texture (for example one made from RGBA pixels, like a QR code) tinted by the colour.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>The part of the texture shown, in 0..1 with (0, 0) at the bottom left.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set => _uvRect = value;
    }

    /// <summary>Sizes the rectangle to the texture's pixel size (keeping its anchors).</summary>
    public void SetNativeSize()
    {
        if (_texture is null) return;
        RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, _texture.Width * _uvRect.Width);
        RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, _texture.Height * _uvRect.Height);
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        if (_texture is null)
        {
            context.FillRect(rect, DrawColor);
            return;
        }
        var native = _texture.GetNative(context.Renderer);
        var w = _texture.Width;
        var h = _texture.Height;
        var source = new Rect(_uvRect.X * w, (1f - _uvRect.YMax) * h, _uvRect.Width * w, _uvRect.Height * h);
        context.DrawTexture(native, source, rect, DrawColor);
    }

    /// <summary>The texture's pixel size; zero without one.</summary>
    public Vector2 TextureSize => _texture is null ? Vector2.Zero : new Vector2(_texture.Width, _texture.Height);
}
