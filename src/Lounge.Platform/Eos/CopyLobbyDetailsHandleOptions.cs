/*
 * Selects a lobby by id together with a local user; nothing here rejects nulls.
 */
namespace Lounge.Platform.Eos;

public struct CopyLobbyDetailsHandleOptions
{
    public string? LobbyId { get; init; }
    public ProductUserId? LocalUserId { get; init; }
}
