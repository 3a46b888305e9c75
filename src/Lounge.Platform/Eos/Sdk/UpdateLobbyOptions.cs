/*
 * Wraps one lobby modification handle, which is null in a default value.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct UpdateLobbyOptions
{
    public LobbyModification? LobbyModificationHandle { get; init; }
}
