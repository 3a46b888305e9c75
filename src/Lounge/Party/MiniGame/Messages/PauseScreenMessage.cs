namespace Lounge.Party.MiniGame.Messages;

/// <summary>Game event ids of the pause screen, outside every game's own range.</summary>
public enum PauseScreenMessage
{
    PauseGame = 20000,
}
