using System.Buffers.Binary;

namespace Lounge.Engine.Rendering;

/// <summary>
/// The metrics of a TrueType or OpenType font file: which glyph draws a code point and how far each glyph advances.
/// Read in managed code, so that text is measured the same with or without a window. The file is outside input:
/// every offset is checked, and a file that does not hold together is refused with <see cref="InvalidDataException"/>.
/// A collection (.ttc) is read as its first font, as the rasteriser reads it.
/// </summary>
public sealed class TrueTypeFile
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _horizontalMetrics;
    private readonly int _glyphCount;
    private readonly int _cmap;
    private readonly int _cmapFormat;

    private TrueTypeFile(string name, byte[] data)
    {
        Name = name;
        _data = data;
        var font = Tag(0) == "ttcf" ? (int)U32(12) : 0;
        var tables = U16(font + 4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = font + 12 + 16 * i;
            var offset = (int)Math.Min(U32(record + 8), int.MaxValue);
            switch (Tag(record))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "maxp": maxp = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0) throw new InvalidDataException("The font lacks one of the head, hhea, hmtx, maxp and cmap tables.");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _horizontalMetrics = U16(hhea + 34);
        _glyphCount = U16(maxp + 4);
        _hmtx = hmtx;
        if (UnitsPerEm == 0 || Ascender - Descender <= 0 || _horizontalMetrics == 0) throw new InvalidDataException("The font's metrics are empty.");
        Check(hmtx, _horizontalMetrics * 4);
        (_cmap, _cmapFormat) = FindCharacterMap(cmap);
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The file's bytes, for the rasteriser.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>Reads a font file; null when it cannot be read or is not a font this reader understands.</summary>
    public static TrueTypeFile? TryLoad(string path)
    {
        try
        {
            return Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    public static TrueTypeFile Parse(string name, byte[] data) => new(name, data ?? throw new ArgumentNullException(nameof(data)));

    /// <summary>Pixels per font unit for a font size given, as the rasteriser takes it, as ascender to descender.</summary>
    public float Scale(float pixelHeight) => pixelHeight / (Ascender - Descender);

    /// <summary>The glyph that draws a code point; 0 (the font's "missing" glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        try
        {
            var glyph = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
            return glyph < _glyphCount ? glyph : 0;
        }
        catch (InvalidDataException)
        {
            // A damaged segment only loses its own characters.
            return 0;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>How far a glyph moves the pen, in font units.</summary>
    public int Advance(int glyph)
    {
        var metric = Math.Min(Math.Max(glyph, 0), _horizontalMetrics - 1);
        return U16(_hmtx + metric * 4);
    }

    private (int Offset, int Format) FindCharacterMap(int cmap)
    {
        var count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(record);
            var encoding = U16(record + 2);
            var offset = cmap + (int)Math.Min(U32(record + 4), int.MaxValue - cmap);
            var format = U16(offset);
            // Full Unicode tables first, then the Basic Multilingual Plane ones.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) (best, bestFormat, bestRank) = (offset, format, rank);
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        if (bestFormat == 4) Check(best, U16(best + 2));
        else Check(best, (int)Math.Min(U32(best + 4), int.MaxValue));
        return (best, bestFormat);
    }

    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        int lo = 0, hi = segments - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= segments) return 0;
        var start = U16(starts + lo * 2);
        if (codepoint < start) return 0;
        var delta = S16(deltas + lo * 2);
        var rangeOffset = U16(ranges + lo * 2);
        if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
        var glyph = U16(ranges + lo * 2 + rangeOffset + (codepoint - start) * 2);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int codepoint)
    {
        var groups = (int)Math.Min(U32(_cmap + 12), (_data.Length - _cmap - 16) / 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var group = _cmap + 16 + mid * 12;
            var start = U32(group);
            var end = U32(group + 4);
            if (codepoint < start) hi = mid - 1;
            else if (codepoint > end) lo = mid + 1;
            else return (int)Math.Min(U32(group + 8) + (codepoint - start), int.MaxValue);
        }
        return 0;
    }

    private void Check(int offset, int length)
    {
        if (offset < 0 || length < 0 || offset > _data.Length - length) throw new InvalidDataException("The font's tables run past the end of the file.");
    }

    private string Tag(int offset)
    {
        Check(offset, 4);
        return string.Create(4, (_data, offset), static (span, s) =>
        {
            for (var i = 0; i < 4; i++) span[i] = (char)s._data[s.offset + i];
        });
    }

    private int U16(int offset)
    {
        Check(offset, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset));
    }

    private int S16(int offset)
    {
        Check(offset, 2);
        return BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(offset));
    }

    private uint U32(int offset)
    {
        Check(offset, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset));
    }
}
