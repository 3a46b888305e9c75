namespace Lounge.Screens.Phone;

/// <summary>The phone main screen's tabs.</summary>
public enum MobileMenuGroup
{
    None = 0,
    GameController = 1,
    LeaderController = 2,
    Configuration = 3,
    Customization = 4,
}
