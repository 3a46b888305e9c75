/*
 * Visibility of a lobby attribute, sent as its integer, so keep the numbers stable.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

public enum LobbyAttributeVisibility
{
    Public = 0,
    Private = 1,
}
