/*
 * Tells a first connection from a renewed one; P2PInterface reports NewConnection.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public enum ConnectionEstablishedType
{
    NewConnection = 0,
    Reconnection = 1,
}
