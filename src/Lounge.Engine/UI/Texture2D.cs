using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI;

/// <summary>
/// A picture for images: RGBA pixels kept in memory (rows from the top), made into a renderer texture on first draw
/// and updated in place after the pixels change (a drawing pad or a camera view changes it every frame), so it
/// works on devices without a renderer; or a texture the renderer made.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private readonly byte[]? _pixels;
    private IRenderer? _owner;
    private ITexture? _native;
    private bool _dirty = true;
    private readonly bool _external;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(ITexture native)
    {
        Width = native.Width;
        Height = native.Height;
        _native = native;
        _external = true;
        _dirty = false;
    }

    /// <summary>A texture the renderer already holds; it has no readable pixels.</summary>
    public static Texture2D FromNative(ITexture native) => new(native ?? throw new ArgumentNullException(nameof(native)));

    public int Width { get; }
    public int Height { get; }

    public string Name { get; set; } = "";

    /// <summary>True when the pixels are held in memory (so they can be read and hit-tested).</summary>
    public bool IsReadable => _pixels is not null;

    /// <summary>Replaces all pixels from tightly packed RGBA bytes, rows from the top.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        var pixels = Pixels;
        if (rgba.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} bytes of RGBA for {Width}×{Height}, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(pixels);
        _dirty = true;
    }

    /// <summary>Replaces all pixels from colours, rows from the top.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var pixels = Pixels;
        if (colors.Length * 4 != pixels.Length) throw new ArgumentException($"Expected {Width * Height} colours for {Width}×{Height}, got {colors.Length}.", nameof(colors));
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            pixels[i * 4] = c.R;
            pixels[i * 4 + 1] = c.G;
            pixels[i * 4 + 2] = c.B;
            pixels[i * 4 + 3] = c.A;
        }
        _dirty = true;
    }

    /// <summary>The pixel at a column and a row counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
        var pixels = Pixels;
        var i = (y * Width + x) * 4;
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
        _dirty = true;
    }

    /// <summary>A copy of the pixels as RGBA bytes, rows from the top.</summary>
    public byte[] GetRawData() => (byte[])Pixels.Clone();

    private byte[] Pixels => _pixels ?? throw new InvalidOperationException("This texture was made by the renderer and has no readable pixels.");

    /// <summary>The renderer's copy, made or updated now when needed.</summary>
    public ITexture GetNative(IRenderer renderer)
    {
        if (_external) return _native!;
        if (renderer is UiDrawRecorder recorder)
        {
            // The texture belongs to the renderer behind the recording; new pixels change the frame.
            var (before, dirty) = (_native, _dirty);
            var native = GetNative(recorder.Inner);
            if (dirty || !ReferenceEquals(before, native)) recorder.MarkChanged();
            return native;
        }
        if (_native is not null && !ReferenceEquals(_owner, renderer))
        {
            _native.Dispose();
            _native = null;
        }
        if (_native is not null && _dirty)
        {
            renderer.UpdateTexture(_native, _pixels!);
            _dirty = false;
        }
        if (_native is null)
        {
            _native = renderer.CreateTexture(Width, Height, _pixels!);
            _owner = renderer;
            _dirty = false;
        }
        return _native;
    }

    /// <summary>Frees the renderer's copy; the pixels stay and a later draw makes it again.</summary>
    public void Dispose()
    {
        if (_external) return;
        _native?.Dispose();
        _native = null;
        _owner = null;
        _dirty = true;
    }
}
