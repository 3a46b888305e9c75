/*
 * Names a local user and a lobby, both null until set.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct DestroyLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public string? LobbyId { get; init; }
}
