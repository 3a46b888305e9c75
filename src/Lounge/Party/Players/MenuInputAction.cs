namespace Lounge.Party.Players;

/// <summary>A menu action of the host's screens.</summary>
public enum MenuInputAction
{
    Ok = 0,
    Back = 1,
    Up = 3,
    Right = 4,
    Down = 5,
    Left = 6,
    QrCode = 7,
    RecoverNavigation = 8,
}
