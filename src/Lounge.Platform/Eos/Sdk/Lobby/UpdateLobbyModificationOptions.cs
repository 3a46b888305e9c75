/*
 * Names the joined lobby and logged-in user that a modification is started for.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct UpdateLobbyModificationOptions
{
    public string? LobbyId { get; init; }
    public ProductUserId? LocalUserId { get; init; }
}
