namespace Lounge.Party.Configuration;

/// <summary>Where a game may be offered.</summary>
[Flags]
public enum MiniGameAvailableFlags
{
    None = 0,
    DesktopOnly = 1,
    MobileOnly = 2,
    EarlyAccess = 4,
    Demo = 16,
    Playtest = 32,
}
