namespace Lounge.Platform.Networking.Wire;

/// <summary>A broadcast type that carries its own writer and reader, for <see cref="MessageRegistry.Register{T}()"/>.</summary>
public interface INetMessage<TSelf> where TSelf : INetMessage<TSelf>
{
    static abstract void Write(NetWriter writer, in TSelf message);

    static abstract TSelf Read(ref NetReader reader);
}
