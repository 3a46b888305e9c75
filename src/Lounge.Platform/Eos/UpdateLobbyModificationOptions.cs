/*
 * Pairs a lobby id with a user id; both stay null unless set.
 */
namespace Lounge.Platform.Eos;

public struct UpdateLobbyModificationOptions
{
    public string? LobbyId { get; init; }
    public ProductUserId? LocalUserId { get; init; }
}
