/*
 * Path a peer connection takes; P2PInterface reports RelayedConnection when one is established.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public enum NetworkConnectionType
{
    NoConnection = 0,
    DirectConnection = 1,
    RelayedConnection = 2,
}
