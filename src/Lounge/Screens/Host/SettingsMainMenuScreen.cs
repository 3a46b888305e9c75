namespace Lounge.Screens.Host;

/// <summary>The host's settings sub-menu of the host main menu.</summary>
public sealed class SettingsMainMenuScreen : MainMenuSubScreen
{
    public override MainMenuState MenuState => MainMenuState.SettingsScreen;
}
