/*
 * Public is the default; this type is distinct from its namesake in the Lobby namespace.
 */
namespace Lounge.Platform.Eos.Sdk;

public enum LobbyAttributeVisibility
{
    Public = 0,
    Private = 1,
}
