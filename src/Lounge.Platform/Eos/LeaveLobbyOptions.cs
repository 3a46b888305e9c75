/*
 * Carries a local user and a lobby id, both null until set.
 */
namespace Lounge.Platform.Eos;

public struct LeaveLobbyOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public string? LobbyId { get; init; }
}
