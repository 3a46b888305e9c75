/*
 * Tells direct connections from relayed ones; an unset value means NoConnection.
 */
namespace Lounge.Platform.Eos;

public enum NetworkConnectionType
{
    NoConnection = 0,
    DirectConnection = 1,
    RelayedConnection = 2,
}
