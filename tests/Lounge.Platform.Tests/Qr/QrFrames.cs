namespace Lounge.Platform.Tests.Qr;

/// <summary>Camera-like RGBA frames for the decoder tests.</summary>
internal static class QrFrames
{
    /// <summary>A grey frame with an image pasted at a place.</summary>
    public static byte[] Compose(int width, int height, byte[] image, int imageSide, int left, int top, byte background = 200)
    {
        var frame = new byte[width * height * 4];
        frame.AsSpan().Fill(background);
        for (var y = 0; y < imageSide; y++)
            image.AsSpan(y * imageSide * 4, imageSide * 4).CopyTo(frame.AsSpan(((top + y) * width + left) * 4));
        return frame;
    }

    /// <summary>The same frame with its rows in the opposite order.</summary>
    public static byte[] FlipRows(byte[] frame, int width, int height)
    {
        var flipped = new byte[frame.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++) frame.AsSpan(y * row, row).CopyTo(flipped.AsSpan((height - 1 - y) * row));
        return flipped;
    }
}
