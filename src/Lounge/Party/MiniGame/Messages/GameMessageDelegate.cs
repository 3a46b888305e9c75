namespace Lounge.Party.MiniGame.Messages;

/// <summary>A listener of a game-message queue.</summary>
public delegate void GameMessageDelegate(GameMessage message);
