namespace Lounge.Platform.Networking.Wire;

/// <summary>Writes one message or value's fields in declaration order, with nothing between them.</summary>
public delegate void WireWriter<T>(NetWriter writer, in T value);
