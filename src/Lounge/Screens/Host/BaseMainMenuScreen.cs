using Lounge.Party.Players;

namespace Lounge.Screens.Host;

/// <summary>A sub-screen of the host main menu: takes the menu actions of the leader's phone and the keyboard while shown.</summary>
public abstract partial class BaseMainMenuScreen : BaseServerScreen
{
    public virtual void HandleMenuInputAction(MenuInputAction action)
    {
        if (action == MenuInputAction.RecoverNavigation) SetSelectedObjectOnScreenShow();
    }

    public virtual void OnButton_BackPressed() { }
}
