namespace Lounge.Party.MiniGame;

/// <summary>Receives a mini-game's record once it is available.</summary>
public delegate void GameDataEventHandler(string gameId, GameData gameData);
