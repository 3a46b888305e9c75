using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

public sealed partial class ServerManager
{
    /// <summary>
    /// Hands every broadcast of type T from a client to the handler. With <paramref name="requireAuthentication"/>
    /// only authenticated clients' messages reach it.
    /// </summary>
    public void RegisterBroadcast<T>(ServerBroadcastHandler<T> handler, bool requireAuthentication = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _manager.Messages.Get<T>().AddServer(handler, requireAuthentication);
    }

    public void UnregisterBroadcast<T>(ServerBroadcastHandler<T> handler)
    {
        if (_manager.Messages.IsRegistered<T>()) _manager.Messages.Get<T>().RemoveServer(handler);
    }

    /// <summary>Sends to every client (only the authenticated ones unless told otherwise), on the reliable channel.</summary>
    public void Broadcast<T>(T message, bool requireAuthenticated = true)
    {
        if (!Started || !TryWrite(message, out var w)) return;
        foreach (var c in _clients.Values)
            if (!requireAuthenticated || c.IsAuthenticated) SendTo(c, w, Channel.Reliable);
        Finish(w);
    }

    /// <summary>Sends to one client, on the reliable channel.</summary>
    public void Broadcast<T>(NetworkConnection connection, T message, bool requireAuthenticated = true)
    {
        if (!Started || (requireAuthenticated && !connection.IsAuthenticated) || !TryWrite(message, out var w)) return;
        SendTo(connection, w, Channel.Reliable);
        Finish(w);
    }

    /// <summary>Sends to a set of clients, each once however often it is listed, on the reliable channel.</summary>
    public void Broadcast<T>(IEnumerable<NetworkConnection> connections, T message, bool requireAuthenticated = true)
    {
        if (!Started || !TryWrite(message, out var w)) return;
        var stamp = ++_sendStamp;
        foreach (var c in connections)
        {
            if (c is null || c.SendStamp == stamp || !ReferenceEquals(c.NetworkManager, _manager)) continue;
            c.SendStamp = stamp;
            if (!requireAuthenticated || c.IsAuthenticated) SendTo(c, w, Channel.Reliable);
        }
        Finish(w);
    }

    private bool TryWrite<T>(in T message, out NetWriter writer)
    {
        var type = _manager.Messages.Get<T>();
        writer = _manager.RentWriter();
        if (BroadcastWriting.TryWrite(writer, type, message)) return true;
        _manager.ReturnWriter(writer);
        return false;
    }

    private void Finish(NetWriter writer)
    {
        _manager.ReturnWriter(writer);
        _manager.TransportManager.Required.Flush();
    }
}

internal static class BroadcastWriting
{
    /// <summary>Frames and writes a broadcast; a field that cannot be written logs an error and sends nothing.</summary>
    public static bool TryWrite<T>(NetWriter writer, MessageType<T> type, in T message)
    {
        writer.WriteByte((byte)PacketKind.Broadcast);
        writer.WriteUInt16(type.Id);
        try
        {
            type.Write(writer, message);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error("[NetworkManager] Could not write {0}: {1}", type.Name, e.Message);
            return false;
        }
    }
}
