namespace Lounge.Platform.Networking.Wire;

/// <summary>Writes a call's arguments in order; pass a static lambda and the state so a call allocates nothing.</summary>
public delegate void RpcWriter<in TState>(NetWriter writer, TState state);
