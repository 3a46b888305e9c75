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
    private byte[] _small = new byte[32 * 32];
    private int _page, _shelfX, _shelfY, _shelfHeight;

    /// <summary>How many times every page filled and the atlas started over.</summary>
    public int Resets { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>How many glyphs were rasterised since the atlas was made (a glyph rasterised again after a start-over counts again).</summary>
    public long Rasterised { get; private set; }

    public int PageCount => _pages.Count;

    public Texture2D Page(int index) => _pages[index];

    /// <summary>A glyph rasterised at a pixel size, to be drawn at that size or scaled a little.</summary>
    public AtlasGlyph Get(TrueTypeFile font, int codepoint, int size)
    {
        var key = new Key(font, codepoint, size, -1);
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterise(font, codepoint, size);
        _glyphs[key] = glyph;
        return glyph;
    }

    /// <summary>
    /// A small glyph for a pen a quarter-pixel <paramref name="phase"/> (0 to 3) past a whole pixel: rasterised at
    /// <see cref="Oversampling"/> times the size and box-filtered at that phase, so it is drawn texel for pixel with
    /// the coverage the outline really has there. <paramref name="size"/> is the oversampled size.
    /// </summary>
    public AtlasGlyph GetPhased(TrueTypeFile font, int codepoint, int size, int phase)
    {
        var key = new Key(font, codepoint, size, phase);
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterise(font, codepoint, size, phase);
        _glyphs[key] = glyph;
        return glyph;
    }

    public const int Oversampling = 4;

    /// <summary>Every phase of a small glyph (see <see cref="GetPhased"/>) not yet held, from one rasterisation.</summary>
    public void PreparePhases(TrueTypeFile font, int codepoint, int size)
    {
        var missing = false;
        for (var phase = 0; phase < Oversampling; phase++) missing |= !_glyphs.ContainsKey(new Key(font, codepoint, size, phase));
        if (!missing) return;
        Rasterise(font, codepoint, size, (atlas, coverage, width, height, offsetX, fromBaseline) =>
        {
            for (var phase = 0; phase < Oversampling; phase++)
            {
                var key = new Key(font, codepoint, size, phase);
                if (!atlas._glyphs.ContainsKey(key)) atlas._glyphs[key] = atlas.Downsample(coverage, width, height, offsetX, fromBaseline, phase);
            }
            return default;
        });
    }

    public void Dispose()
    {
        foreach (var page in _pages) RL.UnloadTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }

    private AtlasGlyph Rasterise(TrueTypeFile font, int codepoint, int size, int phase = -1) =>
        Rasterise(font, codepoint, size, phase < 0
            ? static (atlas, coverage, width, height, offsetX, fromBaseline) => atlas.Pack(coverage, width, height, offsetX, fromBaseline)
            : (atlas, coverage, width, height, offsetX, fromBaseline) => atlas.Downsample(coverage, width, height, offsetX, fromBaseline, phase));

    private delegate AtlasGlyph Placer(GlyphAtlas atlas, ReadOnlySpan<byte> coverage, int width, int height, int offsetX, int fromBaseline);

    private AtlasGlyph Rasterise(TrueTypeFile font, int codepoint, int size, Placer place)
    {
        Rasterised++;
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
            return place(this, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height), image.Width, image.Height, info[0].OffsetX, fromBaseline);
        }
        finally
        {
            RL.UnloadFontData(info, 1);
        }
    }

    private AtlasGlyph Downsample(ReadOnlySpan<byte> coverage, int width, int height, int offsetX, int offsetY, int phase)
    {
        const int n = Oversampling;
        // Output column j (from the whole pixel before the pen) covers oversampled columns [n j − phase, n j − phase + n).
        var left = FloorDiv(offsetX + phase, n);
        var right = -FloorDiv(-(offsetX + width + phase), n);
        var top = FloorDiv(offsetY, n);
        var bottom = -FloorDiv(-(offsetY + height), n);
        var (w, h) = (right - left, bottom - top);
        if (_small.Length < w * h) _small = new byte[Math.Max(w * h, _small.Length * 2)];
        var small = _small.AsSpan(0, w * h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = 0;
                for (var r = 0; r < n; r++)
                {
                    var row = (top + y) * n + r - offsetY;
                    if ((uint)row >= (uint)height) continue;
                    for (var c = 0; c < n; c++)
                    {
                        var col = (left + x) * n - phase + c - offsetX;
                        if ((uint)col < (uint)width) sum += coverage[row * width + col];
                    }
                }
                small[y * w + x] = (byte)((sum + n * n / 2) / (n * n));
            }
        return Pack(small, w, h, left, top);
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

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

    private void AddPage() =>
        _pages.Add(RaylibTexture.Load(new byte[PageSize * PageSize * 2], PageSize, PageSize, PixelFormat.UncompressedGrayAlpha));

    private readonly record struct Key(TrueTypeFile Font, int Codepoint, int Size, int Phase);
}

/// <summary>Where a rasterised glyph lies in the atlas, and its top-left corner's offset from the pen on the baseline, in raster pixels.</summary>
internal readonly record struct AtlasGlyph(int Page, Rectangle Source, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Source.Width <= 0;
}
