/*
 * Pairs a lobby id with a local user; either stays null unless set.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct UpdateLobbyModificationOptions
{
    public string? LobbyId { get; init; }
    public ProductUserId? LocalUserId { get; init; }
}
