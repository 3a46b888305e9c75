namespace Lounge.UI.Theme;

/// <summary>
/// Text sizes in canvas units. Every canvas is scaled from a 1920×1080 reference (1080×1920 in portrait), so the host
/// sizes are the pixels at 1080 p; a host canvas keeps the whole reference on screen (the smaller of the two ratios),
/// so at other aspects its units stay those pixels scaled with the window's shorter fit. The phone sizes keep at least
/// 22 px body and 26 px labels in a 450×900 window (the phone's canvas blends the ratios: scale about 0.44).
/// </summary>
public static class TypeScale
{
    public const float Title = 72;
    public const float Heading = 48;
    public const float Body = 32;
    public const float Caption = 24;

    /// <summary>The room code, readable across the room.</summary>
    public const float RoomCode = 128;

    public const float PhoneTitle = 80;
    public const float PhoneBody = 50;
    public const float PhoneButton = 60;

    /// <summary>
    /// The floor of phone text: the smallest size a phone text may shrink to when fitting its box, 16 px on screen in
    /// the 450×900 window.
    /// </summary>
    public const float PhoneMinimum = 37;

    /// <summary>
    /// The floor of host text: the smallest size a host text may shrink to when fitting its box, the caption size
    /// (16 px on screen at 720 p). Text that does not fit at its floor wraps at spaces or gets more room, never smaller.
    /// </summary>
    public const float HostMinimum = Caption;
}
