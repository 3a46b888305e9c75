namespace Lounge.Net;

/// <summary>Why the phone's client connection ended; only CLIENT_REQUEST and VERSION_MISMATCH are ever stored.</summary>
public enum ClientDisconnectReason
{
    NONE = 0,
    AUTH_FAILED = 1,
    VERSION_MISMATCH = 2,
    CLIENT_REQUEST = 3,
    SERVER_REQUEST = 4,
    SERVER_SHUTDOWN = 5,
}
