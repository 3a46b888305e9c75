/*
 * Carries the modification to send; a null or released one answers InvalidParameters.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct UpdateLobbyOptions
{
    public LobbyModification? LobbyModificationHandle { get; init; }
}
