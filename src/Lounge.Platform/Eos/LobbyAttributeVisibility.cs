/*
 * Tells public lobby attributes from private ones; an unset value is Public.
 */
namespace Lounge.Platform.Eos;

public enum LobbyAttributeVisibility
{
    Public = 0,
    Private = 1,
}
