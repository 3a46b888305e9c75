namespace Lounge.Screens.Host;

/// <summary>The host main menu's state: which sub-screen shows.</summary>
public enum MainMenuState
{
    None = 0,
    StartScreen = 1,
    LoginScreen = 2,
    HomeScreen = 3,
    GameSelectionScreen = 4,
    SettingsScreen = 5,
    CreditsScreen = 6,
}
