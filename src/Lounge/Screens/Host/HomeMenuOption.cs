namespace Lounge.Screens.Host;

/// <summary>An option of the host's home screen.</summary>
public enum HomeMenuOption
{
    GameSelection = 0,
    Settings = 1,
    Discord = 2,
    Quit = 3,
    Wishlist = 4,
    Credits = 5,
}
