/*
 * Tells a first connection from a reconnection; an unset value is NewConnection.
 */
namespace Lounge.Platform.Eos.Sdk;

public enum ConnectionEstablishedType
{
    NewConnection = 0,
    Reconnection = 1,
}
