/*
 * Kinds of event a hosting backend reports through OnServerEvent.
 */
namespace Lounge.Net;

public enum BackendServerEventType
{
    Invalid = 0,
    Maintenance = 1,
    Shutdown = 2,
    ServerActive = 3,
    Error = 4,
}
