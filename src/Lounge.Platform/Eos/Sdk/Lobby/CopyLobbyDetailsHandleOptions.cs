/*
 * Names a lobby and a local user; code in Sdk.Lobby binds to this type before the one in Sdk.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct CopyLobbyDetailsHandleOptions
{
    public string? LobbyId { get; init; }
    public ProductUserId? LocalUserId { get; init; }
}
