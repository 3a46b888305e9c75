namespace Lounge.Platform.Qr;

/// <summary>The layout of a frame handed to <see cref="QrDecoder"/>.</summary>
public enum QrPixelFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One brightness byte per pixel (a camera's Y plane).</summary>
    Luminance8,
}
