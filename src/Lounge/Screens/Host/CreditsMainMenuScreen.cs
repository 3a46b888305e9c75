namespace Lounge.Screens.Host;

/// <summary>The credits sub-menu of the host main menu.</summary>
public sealed partial class CreditsMainMenuScreen : MainMenuSubScreen
{
    public override MainMenuState MenuState => MainMenuState.CreditsScreen;
}
