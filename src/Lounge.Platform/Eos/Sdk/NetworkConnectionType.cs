/*
 * Distinct from its P2P namesake, which code in that namespace binds to.
 */
namespace Lounge.Platform.Eos.Sdk;

public enum NetworkConnectionType
{
    NoConnection = 0,
    DirectConnection = 1,
    RelayedConnection = 2,
}
