namespace Lounge.Party.Players;

/// <summary>The buttons a controller holds at this moment; sent whole whenever it changes.</summary>
[Flags]
public enum VirtualInputAction
{
    None = 0,
    Up = 1,
    Right = 2,
    Down = 4,
    Left = 8,
    Ok = 16,
    Back = 32,
    QrCode = 64,
    Action1 = 128,
    Action2 = 256,
    Action3 = 512,
    Action4 = 1024,
    Action5 = 2048,
    Action6 = 4096,
    Action7 = 8192,
    Action8 = 16384,
}
