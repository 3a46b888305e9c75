/*
 * Couples a lobby id with a local user; neither is checked for null here.
 */
namespace Lounge.Platform.Eos;

public struct DestroyLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public string? LobbyId { get; init; }
}
