using System.Runtime.InteropServices;
using Lounge.Engine;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Lounge.Platform.Qr;

/// <summary>
/// Reads a QR code from a camera or screen frame. Make one and reuse it: it keeps its brightness buffer between
/// frames. Not for use from two threads at once.
/// </summary>
public sealed class QrDecoder
{
    private readonly QRCodeReader _reader = new();
    private readonly Dictionary<DecodeHintType, object> _hints = new()
    {
        [DecodeHintType.TRY_HARDER] = true,
    };

    private byte[] _luminance = [];

    /// <summary>
    /// The text of the QR code in the frame, or null when none is found. <paramref name="stride"/> is the bytes per
    /// row (0 for tightly packed rows); the flips read the rows bottom-up or the pixels right to left.
    /// </summary>
    public string? Decode(ReadOnlySpan<byte> pixels, int width, int height, QrPixelFormat format = QrPixelFormat.Rgba32,
        int stride = 0, bool flipVertically = false, bool flipHorizontally = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height), "A frame must be at least one pixel.");
        var bytesPerPixel = format == QrPixelFormat.Rgba32 ? 4 : 1;
        var rowBytes = width * bytesPerPixel;
        if (stride == 0) stride = rowBytes;
        if (stride < rowBytes) throw new ArgumentOutOfRangeException(nameof(stride), $"A row of {width} pixels needs at least {rowBytes} bytes.");
        if (pixels.Length < (long)stride * (height - 1) + rowBytes)
            throw new ArgumentException($"A {width}×{height} frame needs more than the {pixels.Length} bytes given.", nameof(pixels));

        var count = width * height;
        if (_luminance.Length != count) _luminance = new byte[count];
        Fill(pixels, width, height, bytesPerPixel, stride, flipVertically, flipHorizontally);

        var source = new FrameLuminanceSource(_luminance, width, height);
        try
        {
            var result = _reader.decode(new BinaryBitmap(new HybridBinarizer(source)), _hints);
            return string.IsNullOrEmpty(result?.Text) ? null : result.Text;
        }
        catch (ReaderException)
        {
            return null;
        }
        finally
        {
            _reader.reset();
        }
    }

    /// <summary>A frame of colours, top row first unless flipped.</summary>
    public string? Decode(ReadOnlySpan<Color> pixels, int width, int height, bool flipVertically = false, bool flipHorizontally = false) =>
        Decode(MemoryMarshal.AsBytes(pixels), width, height, QrPixelFormat.Rgba32, 0, flipVertically, flipHorizontally);

    private void Fill(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, int stride, bool flipV, bool flipH)
    {
        var luminance = _luminance.AsSpan();
        for (var y = 0; y < height; y++)
        {
            var src = pixels.Slice(y * stride, width * bytesPerPixel);
            var dst = luminance.Slice((flipV ? height - 1 - y : y) * width, width);
            if (bytesPerPixel == 1)
            {
                src.CopyTo(dst);
                if (flipH) dst.Reverse();
                continue;
            }
            for (var x = 0; x < width; x++)
            {
                var p = x * 4;
                // Integer BT.601 weights; alpha is ignored, as a camera or screen frame is opaque.
                dst[flipH ? width - 1 - x : x] = (byte)((src[p] * 77 + src[p + 1] * 150 + src[p + 2] * 29) >> 8);
            }
        }
    }
}
