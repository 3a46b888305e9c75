using Lounge.Engine;

namespace Lounge.Platform.Qr;

/// <summary>The modules of a QR code without its quiet zone; true is dark. Row by row, x across, y down.</summary>
public sealed class QrMatrix
{
    private readonly bool[] _modules;

    internal QrMatrix(int size, bool[] modules)
    {
        Size = size;
        _modules = modules;
    }

    /// <summary>Modules per side (21 for version 1, 4 more per version).</summary>
    public int Size { get; }

    public bool this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Size || (uint)y >= (uint)Size) throw new ArgumentOutOfRangeException(x < 0 || x >= Size ? nameof(x) : nameof(y));
            return _modules[y * Size + x];
        }
    }

    /// <summary>A copy as [x, y].</summary>
    public bool[,] ToArray()
    {
        var result = new bool[Size, Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++) result[x, y] = _modules[y * Size + x];
        return result;
    }

    /// <summary>Width and height in pixels of <see cref="ToRgba(int, int, Color?, Color?)"/>'s image.</summary>
    public int ImageSize(int moduleSize, int quietZone = 4) => (Size + 2 * quietZone) * moduleSize;

    /// <summary>A square RGBA image, top row first: <paramref name="moduleSize"/> pixels per module and a light border of <paramref name="quietZone"/> modules.</summary>
    public byte[] ToRgba(int moduleSize, int quietZone = 4, Color? dark = null, Color? light = null)
    {
        if (moduleSize < 1) throw new ArgumentOutOfRangeException(nameof(moduleSize), "A module must be at least one pixel.");
        if (quietZone < 0) throw new ArgumentOutOfRangeException(nameof(quietZone), "The quiet zone cannot be negative.");
        var side = ImageSize(moduleSize, quietZone);
        return Render(side, side, moduleSize, quietZone * moduleSize, quietZone * moduleSize, dark ?? Color.Black, light ?? Color.White);
    }

    /// <summary>
    /// An RGBA image of exactly <paramref name="width"/> × <paramref name="height"/>: the code at the largest whole
    /// module size that fits with its quiet zone, centred on the light colour.
    /// </summary>
    public byte[] ToRgbaFitted(int width, int height, int quietZone = 0, Color? dark = null, Color? light = null)
    {
        if (quietZone < 0) throw new ArgumentOutOfRangeException(nameof(quietZone), "The quiet zone cannot be negative.");
        var modules = Size + 2 * quietZone;
        var moduleSize = Math.Min(width, height) / modules;
        if (moduleSize < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}×{height} image cannot hold a QR code of {modules} modules per side.");
        var left = (width - Size * moduleSize) / 2;
        var top = (height - Size * moduleSize) / 2;
        return Render(width, height, moduleSize, left, top, dark ?? Color.Black, light ?? Color.White);
    }

    private byte[] Render(int width, int height, int moduleSize, int left, int top, Color dark, Color light)
    {
        var pixels = new byte[checked(width * height * 4)];
        Span<byte> darkBytes = [dark.R, dark.G, dark.B, dark.A];
        Span<byte> lightBytes = [light.R, light.G, light.B, light.A];
        for (var py = 0; py < height; py++)
        {
            var my = py - top;
            var row = pixels.AsSpan(py * width * 4, width * 4);
            for (var px = 0; px < width; px++)
            {
                var mx = px - left;
                var isDark = mx >= 0 && my >= 0 && mx < Size * moduleSize && my < Size * moduleSize
                             && _modules[my / moduleSize * Size + mx / moduleSize];
                (isDark ? darkBytes : lightBytes).CopyTo(row.Slice(px * 4, 4));
            }
        }
        return pixels;
    }
}
