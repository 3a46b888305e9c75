using Lounge.Party.Players;

namespace Lounge.Screens.Host;

/// <summary>
/// A sub-menu reached from home (game selection, settings, credits): Back, the back button and Escape ask the
/// menu to close it, which returns to home.
/// </summary>
public abstract class MainMenuSubScreen : BaseMainMenuScreen
{
    public IMenuCloseHandler? MenuCloseHandler { get; set; }

    /// <summary>The state this sub-menu stands for.</summary>
    public abstract MainMenuState MenuState { get; }

    public override void HandleMenuInputAction(MenuInputAction action)
    {
        base.HandleMenuInputAction(action);
        if (action == MenuInputAction.Back && Group is not { Interactable: false }) CloseMenu();
    }

    public override void OnButton_BackPressed() => CloseMenu();

    public void CloseMenu() => MenuCloseHandler?.OnMenuClosed(MenuState);
}
