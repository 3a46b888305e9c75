namespace Lounge.Platform.Qr;

/// <summary>How much of a QR code may be damaged and still read: about 7, 15, 25 or 30 per cent.</summary>
public enum QrErrorCorrection
{
    L,
    M,
    Q,
    H,
}
