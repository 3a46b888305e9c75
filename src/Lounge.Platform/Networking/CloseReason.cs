namespace Lounge.Platform.Networking;

/// <summary>Why the server closed a client's connection; travels in the close message.</summary>
public enum CloseReason : byte
{
    /// <summary>No reason given (the server is done with the client).</summary>
    None = 0,

    /// <summary>The client sent more unreadable input than the server takes.</summary>
    BadInput = 1,
}
