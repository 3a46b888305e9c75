namespace Lounge.Platform.Eos.Wire;

/// <summary>A frame of the service protocol that cannot be read; the connection that sent it is closed.</summary>
internal sealed class EosProtocolException(string message, Exception? inner = null) : Exception(message, inner);
