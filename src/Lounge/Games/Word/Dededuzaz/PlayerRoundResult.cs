namespace Lounge.Games.Word.Dededuzaz;

/// <summary>What an answer card shows after a vote.</summary>
public readonly record struct PlayerRoundResult(int Score, int BonusScore, int Percentage, bool IsWinner);
