using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking.Wire;

/// <summary>
/// The broadcast types one network manager knows, each registered explicitly with its writer and reader. A type is
/// identified on the wire by a 16-bit hash of its wire name (the type's name unless given), so host and phones
/// agree without a shared numbering; two names with the same hash are refused at registration.
/// </summary>
public sealed class MessageRegistry
{
    private readonly Dictionary<Type, MessageType> _byType = [];
    private readonly Dictionary<ushort, MessageType> _byId = [];

    /// <summary>Registers T with its writer and reader. Registering the same type again changes nothing.</summary>
    public void Register<T>(WireWriter<T> write, WireReader<T> read, string? wireName = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        if (_byType.ContainsKey(typeof(T))) return;
        var name = string.IsNullOrEmpty(wireName) ? typeof(T).Name : wireName;
        var id = IdOf(name);
        if (_byId.TryGetValue(id, out var clash))
            throw new InvalidOperationException($"Message {name} has the same wire id {id} as {clash.Name}: give one of them another wire name.");
        var type = new MessageType<T>(name, id, write, read);
        _byType.Add(typeof(T), type);
        _byId.Add(id, type);
    }

    /// <summary>Registers a type that carries its own writer and reader.</summary>
    public void Register<T>() where T : INetMessage<T> => Register<T>(T.Write, T.Read);

    public bool IsRegistered<T>() => _byType.ContainsKey(typeof(T));

    /// <summary>The wire id of a name: FNV-1a over its characters, folded to 16 bits.</summary>
    public static ushort IdOf(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return (ushort)((hash >> 16) ^ (hash & 0xFFFF));
    }

    internal MessageType<T> Get<T>() =>
        _byType.TryGetValue(typeof(T), out var type)
            ? (MessageType<T>)type
            : throw new InvalidOperationException($"Message type {typeof(T).Name} is not registered with the network manager's message registry.");

    /// <summary>Reads a broadcast's type id; an id nobody registered is bad input.</summary>
    internal MessageType ReadType(ref NetReader reader)
    {
        var id = reader.ReadUInt16();
        return _byId.TryGetValue(id, out var type) ? type : throw new WireFormatException($"Unknown message type {id}.");
    }
}

internal abstract class MessageType(string name, ushort id)
{
    public string Name { get; } = name;
    public ushort Id { get; } = id;

    /// <summary>Decodes a message from a client and hands it to the server's handlers.</summary>
    public abstract void DispatchToServer(ref NetReader reader, NetworkConnection sender, Channel channel);

    /// <summary>Decodes a message from the server and hands it to the client's handlers.</summary>
    public abstract void DispatchToClient(ref NetReader reader, Channel channel);
}

internal sealed class MessageType<T>(string name, ushort id, WireWriter<T> write, WireReader<T> read) : MessageType(name, id)
{
    private ServerHandler[] _serverHandlers = [];
    private ClientBroadcastHandler<T>[] _clientHandlers = [];

    public WireWriter<T> Write { get; } = write;
    public WireReader<T> Read { get; } = read;

    // Handlers live in copied arrays so that one may be added or removed while a message is being handed out.
    public void AddServer(ServerBroadcastHandler<T> handler, bool requireAuthentication) =>
        _serverHandlers = [.. _serverHandlers, new ServerHandler(handler, requireAuthentication)];

    public void RemoveServer(ServerBroadcastHandler<T> handler)
    {
        var index = Array.FindIndex(_serverHandlers, h => h.Handler == handler);
        if (index >= 0) _serverHandlers = [.. _serverHandlers[..index], .. _serverHandlers[(index + 1)..]];
    }

    public void AddClient(ClientBroadcastHandler<T> handler) => _clientHandlers = [.. _clientHandlers, handler];

    public void RemoveClient(ClientBroadcastHandler<T> handler)
    {
        var index = Array.IndexOf(_clientHandlers, handler);
        if (index >= 0) _clientHandlers = [.. _clientHandlers[..index], .. _clientHandlers[(index + 1)..]];
    }

    public override void DispatchToServer(ref NetReader reader, NetworkConnection sender, Channel channel)
    {
        var message = Read(ref reader);
        reader.EnsureEnd();
        foreach (var h in _serverHandlers)
        {
            if (h.RequireAuthentication && !sender.IsAuthenticated) continue;
            if (!sender.IsActive) return;
            try
            {
                h.Handler(sender, message, channel);
            }
            catch (Exception e)
            {
                Log.Exception($"[ServerManager] A handler of {Name} failed: {e.Message}", e);
            }
        }
    }

    public override void DispatchToClient(ref NetReader reader, Channel channel)
    {
        var message = Read(ref reader);
        reader.EnsureEnd();
        foreach (var h in _clientHandlers)
        {
            try
            {
                h(message, channel);
            }
            catch (Exception e)
            {
                Log.Exception($"[ClientManager] A handler of {Name} failed: {e.Message}", e);
            }
        }
    }

    private readonly record struct ServerHandler(ServerBroadcastHandler<T> Handler, bool RequireAuthentication);
}
