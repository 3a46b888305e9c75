/*
 * Wraps the modification handle for a lobby update; null unless set.
 */
namespace Lounge.Platform.Eos;

public struct UpdateLobbyOptions
{
    public LobbyModification? LobbyModificationHandle { get; init; }
}
