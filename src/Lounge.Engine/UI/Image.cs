using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;

namespace Lounge.Engine.UI;

/// <summary>
/// A coloured rectangle, or a sprite or texture tinted by the colour: simple, nine-sliced or filled (horizontally,
/// vertically or radially). Its preferred layout size is the picture's size.
/// </summary>
public sealed partial class Image : Graphic, ILayoutElement, ICanvasRaycastFilter
{
    private Sprite? _sprite;
    private Texture2D? _texture;
    private ImageType _type;
    private float _fillAmount = 1f;
    private float _alphaHitTestMinimumThreshold;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetSizing(ref _sprite, value);
    }

    /// <summary>A whole texture to show when no sprite is set.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set => SetSizing(ref _texture, value);
    }

    public ImageType Type
    {
        get => _type;
        set => SetSizing(ref _type, value);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>The filled share, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounded corners, in local units, named as seen on the screen (simple and filled images).</summary>
    public CornerRadii CornerRadii { get; set; }

    /// <summary>Width of an outline inside the edge, in local units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>Draw the centre of a sliced image (off draws only the frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Keep the picture's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Pixels whose alpha is below this (0 to 1) let the pointer through; 0 counts every pixel.</summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => _alphaHitTestMinimumThreshold;
        set => _alphaHitTestMinimumThreshold = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Divides the size of the sliced borders (2 makes them half as large).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            _pixelsPerUnitMultiplier = MathF.Max(0.01f, value);
            SetLayoutDirty();
        }
    }

    /// <summary>Sets a value the image's layout sizes depend on, asking for a layout rebuild when it changed.</summary>
    private void SetSizing<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetLayoutDirty();
    }

    /// <summary>The picture's size in UI units; zero without one.</summary>
    public Vector2 PictureSize => _sprite?.Size ?? (_texture is null ? Vector2.Zero : new Vector2(_texture.Width, _texture.Height));

    /// <summary>Sizes the rectangle to the picture (keeping its anchors).</summary>
    public void SetNativeSize()
    {
        var size = PictureSize;
        if (size == Vector2.Zero) return;
        RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, size.X);
        RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, size.Y);
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => _type == ImageType.Sliced && _sprite is not null ? (_sprite.Border.X + _sprite.Border.Z) * BorderScale : 0;
    public float PreferredWidth => PictureSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => _type == ImageType.Sliced && _sprite is not null ? (_sprite.Border.Y + _sprite.Border.W) * BorderScale : 0;
    public float PreferredHeight => PictureSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private float BorderScale => _sprite is null ? 1f : 100f / _sprite.PixelsPerUnit / _pixelsPerUnitMultiplier;

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (_alphaHitTestMinimumThreshold <= 0) return true;
        var texture = _sprite?.Texture ?? _texture;
        if (texture is null || !texture.IsReadable) return true;
        if (!Matrix3x2.Invert(RectTransform.WorldMatrix, out var inverse)) return false;
        var local = Vector2.Transform(screenPoint, inverse);
        var rect = DrawRect();
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var u = (local.X - rect.X) / rect.Width;
        var v = (local.Y - rect.Y) / rect.Height;
        var source = _sprite?.Rect ?? new Rect(0, 0, texture.Width, texture.Height);
        var px = (int)(source.X + u * source.Width);
        var py = (int)(source.YMax - v * source.Height);
        return texture.GetPixel(px, py).A / 255f >= _alphaHitTestMinimumThreshold;
    }
}
