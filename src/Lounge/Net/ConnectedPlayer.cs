/*
 * Wraps a player's id, given at construction and replaceable later.
 */
namespace Lounge.Net;

public sealed class ConnectedPlayer(string playerId)
{
    public string PlayerId { get; set; } = playerId;
}
