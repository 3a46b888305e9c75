/*
 * Stages that network providers report for server and client connections.
 */
namespace Lounge.Net;

public enum ConnectionState
{
    Invalid = 0,
    Starting = 1,
    Started = 2,
    Stopping = 3,
    Stopped = 4,
}
