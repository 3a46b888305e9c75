using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// DuvadOrizav on the host: every player defends one lane of a boat by drawing the shapes that rise towards it; the
/// boat sinks when the lanes' damage has worn it down, and the game ends with the room's total score.
/// </summary>
public sealed partial class DuvadOrizavMGC : BaseMiniGameController
{
    /// <summary>Raised once at the end of the game with the total of every player's score and the high score.</summary>
    public delegate void GameScoreSetHandler(int totalScore, int highScore);

    private static readonly DeviceEvent<GameScoreSetHandler> s_gameScoreSet = new();

    public static event GameScoreSetHandler OnGameScoreSet
    {
        add => s_gameScoreSet.Add(value);
        remove => s_gameScoreSet.Remove(value);
    }

    public override (int First, int Last) GameEventIdRange => ((int)DuvadOrizavEventsEnum.ClientSendShapeDrawn, (int)DuvadOrizavEventsEnum.ClientSendShapeDrawn);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_gameScoreSet.Clear();
    }

    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
    }

    /// <summary>Highest score first; equal scores keep the order of the player table.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(static p => p.Score)];
}
