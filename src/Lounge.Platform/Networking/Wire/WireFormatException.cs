namespace Lounge.Platform.Networking.Wire;

/// <summary>
/// Bytes from the wire that do not decode: truncated data, a varint of more than its bytes, a string length out of
/// bounds, invalid UTF-8, or bytes left over. The library catches it at its receive boundary, drops the message and
/// counts it against the sender.
/// </summary>
public sealed class WireFormatException(string message) : Exception(message);
