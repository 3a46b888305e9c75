namespace Lounge.Screens.Host;

/// <summary>Told by a sub-menu that it wants to close.</summary>
public interface IMenuCloseHandler
{
    void OnMenuClosed(MainMenuState closedMenuState);
}
