/*
 * Tells a first connection from a repeated one.
 */
namespace Lounge.Platform.Eos;

public enum ConnectionEstablishedType
{
    /// <summary>
    /// Zero, so an unset field of this type reads as a new connection.
    /// </summary>
    NewConnection = 0,
    Reconnection = 1,
}
