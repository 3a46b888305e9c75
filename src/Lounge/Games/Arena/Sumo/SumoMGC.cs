using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Sumo;

/// <summary>Sumo's host controller: rounds of balls pushing each other off the arena until one player reaches the winning score.</summary>
public sealed partial class SumoMGC : BaseMiniGameController
{
    /// <summary>Sumo's configuration; none when the running configuration is of another game.</summary>
    public SumoConfiguration? SumoConfiguration => GameConfiguration as SumoConfiguration;

    /// <summary>Phones send Sumo no game events.</summary>
    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload) { }

    /// <summary>By round wins, highest first; equal scores keep the table's order.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(p => p.Score)];
}
