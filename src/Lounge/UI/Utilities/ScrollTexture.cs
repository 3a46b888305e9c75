using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Utilities;

/// <summary>Scrolls a raw image's texture by a speed per second of unscaled time (the offset wraps at whole textures).</summary>
public sealed class ScrollTexture : Behaviour
{
    internal RawImage? _image;
    internal float _scrollX;
    internal float _scrollY;
    private float _offsetX;
    private float _offsetY;

    public RawImage? Image { get => _image; set => _image = value; }
    public float ScrollX { get => _scrollX; set => _scrollX = value; }
    public float ScrollY { get => _scrollY; set => _scrollY = value; }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(_image)) return;
        var dt = Time.UnscaledDeltaTime;
        // Kept within one texture so that a long run does not lose precision.
        _offsetX = Wrap(_offsetX + dt * _scrollX);
        _offsetY = Wrap(_offsetY + dt * _scrollY);
        var uv = _image.UvRect;
        _image.UvRect = new Rect(_offsetX, _offsetY, uv.Width, uv.Height);
    }

    private static float Wrap(float value) => value - MathF.Floor(value);
}
