namespace Lounge.Screens.Host;

/// <summary>The game selection sub-menu of the host main menu.</summary>
public sealed class GameSelectionMainMenuServerScreen : MainMenuSubScreen
{
    public override MainMenuState MenuState => MainMenuState.GameSelectionScreen;
}
