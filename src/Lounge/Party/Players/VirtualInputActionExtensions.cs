namespace Lounge.Party.Players;

public static class VirtualInputActionExtensions
{
    /// <summary>Every defined flag; bits outside it mean nothing.</summary>
    public const VirtualInputAction AllFlags = (VirtualInputAction)0x7FFF;

    /// <summary>True when the two share any bit.</summary>
    public static bool HasFlagFast(this VirtualInputAction value, VirtualInputAction flag) => (value & flag) != 0;

    /// <summary>The value without the bits of no defined flag.</summary>
    public static VirtualInputAction OnlyDefinedFlags(this VirtualInputAction value) => value & AllFlags;

    /// <summary>The flag of an exact, case-sensitive flag name ("Up", "Ok", "Action3"…); None for any other text.</summary>
    public static VirtualInputAction FlagOfName(string? name) => name switch
    {
        "Up" => VirtualInputAction.Up,
        "Right" => VirtualInputAction.Right,
        "Down" => VirtualInputAction.Down,
        "Left" => VirtualInputAction.Left,
        "Ok" => VirtualInputAction.Ok,
        "Back" => VirtualInputAction.Back,
        "QrCode" => VirtualInputAction.QrCode,
        "Action1" => VirtualInputAction.Action1,
        "Action2" => VirtualInputAction.Action2,
        "Action3" => VirtualInputAction.Action3,
        "Action4" => VirtualInputAction.Action4,
        "Action5" => VirtualInputAction.Action5,
        "Action6" => VirtualInputAction.Action6,
        "Action7" => VirtualInputAction.Action7,
        "Action8" => VirtualInputAction.Action8,
        _ => VirtualInputAction.None,
    };
}
