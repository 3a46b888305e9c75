/*
 * Names a local user and a lobby; code in Sdk.Lobby binds to this type before the one in Sdk.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct LeaveLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public string? LobbyId { get; init; }
}
