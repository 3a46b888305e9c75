using Lounge.Engine;

namespace Lounge.WindowProbe;

/// <summary>What the host probe saw: the room, where its code is drawn (window pixels, top left), the QR text and the screens saved.</summary>
public sealed record HostReport(
    int Width, int Height, string Language, string RoomCode, string CodeText, Rect CodeRect, Rect QrRect, string QrText,
    long MillisToRoomCode, string[] Screenshots);
