namespace Lounge.Platform.Networking.Wire;

/// <summary>Reads one message or value's fields in declaration order; throws <see cref="WireFormatException"/> on bad bytes.</summary>
public delegate T WireReader<T>(ref NetReader reader);
