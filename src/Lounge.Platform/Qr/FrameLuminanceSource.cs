using ZXing;

namespace Lounge.Platform.Qr;

/// <summary>The decoder's brightness buffer as the reader's input, handed over without a copy.</summary>
internal sealed class FrameLuminanceSource(byte[] luminance, int width, int height) : LuminanceSource(width, height)
{
    public override byte[] Matrix => luminance;

    public override byte[] getRow(int y, byte[] row)
    {
        if (row is null || row.Length < Width) row = new byte[Width];
        Array.Copy(luminance, y * Width, row, 0, Width);
        return row;
    }
}
