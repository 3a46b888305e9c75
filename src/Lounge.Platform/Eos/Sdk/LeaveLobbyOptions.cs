/*
 * Names a local user and a lobby; code in Sdk.Lobby binds to its own type of this name.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct LeaveLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public string? LobbyId { get; init; }
}
