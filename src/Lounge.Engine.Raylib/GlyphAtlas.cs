using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Glyphs rasterised on first use, one per font, code point and raster size, packed into a few grey-alpha texture
/// pages. When every page is full the atlas starts over (the glyphs still in use come back on their next draw), so
/// its memory stays bounded whatever text is shown.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 4;

    // Blank texels around each glyph keep bilinear sampling from picking up a neighbour.
    private const int Padding = 1;

    private readonly List<Texture2D> _pages = [];
    private readonly Dictionary<Key, AtlasGlyph> _glyphs = [];
    private byte[] _upload = new byte[64 * 64 * 2];
    private int _page, _shelfX, _shelfY, _shelfHeight;

    /// <summary>How many times every page filled and the atlas started over.</summary>
    public int Resets { get; private set; }

    public int GlyphCount => _glyphs.Count;

    public int PageCount => _pages.Count;

    public Texture2D Page(int index) => _pages[index];

    public AtlasGlyph Get(TrueTypeFile font, int codepoint, int size)
    {
        var key = new Key(font, codepoint, size);
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterise(font, codepoint, size);
        _glyphs[key] = glyph;
        return glyph;
    }

    public void Dispose()
    {
        foreach (var page in _pages) RL.UnloadTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }

    private AtlasGlyph Rasterise(TrueTypeFile font, int codepoint, int size)
    {
        var cp = codepoint;
        GlyphInfo* info;
        fixed (byte* data = font.Data) info = RL.LoadFontData(data, font.Data.Length, size, &cp, 1, FontType.Default);
        if (info == null) return default;
        try
        {
            var image = info[0].Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return default;
            // Raylib measures the glyph's top from the line's top with the ascent cut to whole pixels; from the
            // baseline it is exact, and the baseline can then be placed at the drawn size's own ascent.
            var fromBaseline = info[0].OffsetY - (int)(font.Ascender * font.Scale(size));
            return Pack(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height), image.Width, image.Height, info[0].OffsetX, fromBaseline);
        }
        finally
        {
            RL.UnloadFontData(info, 1);
        }
    }

    private AtlasGlyph Pack(ReadOnlySpan<byte> coverage, int width, int height, int offsetX, int offsetY)
    {
        // An even width keeps each uploaded row a whole number of 4-byte words.
        var w = (width + 2 * Padding + 1) & ~1;
        var h = height + 2 * Padding;
        if (w > PageSize || h > PageSize) return default;
        if (!Place(w, h, out var x, out var y)) return default;

        var bytes = w * h * 2;
        if (_upload.Length < bytes) _upload = new byte[Math.Max(bytes, _upload.Length * 2)];
        var upload = _upload.AsSpan(0, bytes);
        upload.Clear();
        for (var row = 0; row < height; row++)
        {
            var target = ((row + Padding) * w + Padding) * 2;
            var source = coverage.Slice(row * width, width);
            for (var col = 0; col < width; col++)
            {
                upload[target + col * 2] = 255;
                upload[target + col * 2 + 1] = source[col];
            }
        }
        fixed (byte* p = upload) RL.UpdateTextureRec(_pages[_page], new Rectangle(x, y, w, h), p);
        return new AtlasGlyph(_page, new Rectangle(x + Padding, y + Padding, width, height), offsetX, offsetY);
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        if (_pages.Count == 0) AddPage();
        if (_shelfX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > PageSize)
        {
            if (_page + 1 < _pages.Count || _pages.Count < MaxPages)
            {
                _page++;
                if (_page == _pages.Count) AddPage();
            }
            else
            {
                StartOver();
            }
            _shelfX = _shelfY = _shelfHeight = 0;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private void StartOver()
    {
        // Text already queued this frame samples the pages: draw it before they are overwritten.
        Rlgl.DrawRenderBatchActive();
        _glyphs.Clear();
        _page = 0;
        Resets++;
    }

    private void AddPage()
    {
        var blank = new byte[PageSize * PageSize * 2];
        fixed (byte* p = blank)
        {
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0) throw new InvalidOperationException("Raylib could not create a glyph page.");
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            _pages.Add(texture);
        }
    }

    private readonly record struct Key(TrueTypeFile Font, int Codepoint, int Size);
}

/// <summary>Where a rasterised glyph lies in the atlas, and its top-left corner's offset from the pen on the baseline, in raster pixels.</summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Source.Width <= 0;
}
