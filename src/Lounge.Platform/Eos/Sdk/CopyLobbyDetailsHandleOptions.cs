/*
 * Names a lobby and a local user, both null until set.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct CopyLobbyDetailsHandleOptions
{
    public string? LobbyId { get; init; }
    public ProductUserId? LocalUserId { get; init; }
}
