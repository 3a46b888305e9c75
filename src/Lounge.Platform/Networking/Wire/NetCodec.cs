namespace Lounge.Platform.Networking.Wire;

/// <summary>How a synchronised value of type T is written, read and compared.</summary>
public sealed class NetCodec<T>(WireWriter<T> write, WireReader<T> read, IEqualityComparer<T>? comparer = null)
{
    public WireWriter<T> Write { get; } = write;
    public WireReader<T> Read { get; } = read;
    public IEqualityComparer<T> Comparer { get; } = comparer ?? EqualityComparer<T>.Default;
}
