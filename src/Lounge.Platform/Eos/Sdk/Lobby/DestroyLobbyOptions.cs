/*
 * Names a local user and a lobby; both are null until set.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct DestroyLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public string? LobbyId { get; init; }
}
