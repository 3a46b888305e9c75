using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Eos.Service;

public sealed partial class EosService
{
    // Pairs of users that have traffic on a socket, so that the loss of one end can be told to the other; the
    // number keeps the order links were made in, so losses are told in a fixed order.
    private readonly Dictionary<(ProductUserId A, ProductUserId B, string Socket), long> _links = [];
    private long _linkSequence;

    /// <summary>Peer-to-peer links (peer and socket) one user may have open; traffic that would open more is dropped.</summary>
    public const int MaxLinksPerUser = 64;

    private void P2PSend(EosServiceSession session, EosP2PMessage message)
    {
        if (message.Data is { } data) RelayPacket(session, message.From, message.To, message.Socket, message.Channel, data);
    }

    /// <summary>Passes a packet on to the receiver's session, in the binary form when it takes that; nothing is allocated on the way.</summary>
    private void RelayPacket(EosServiceSession session, string? fromText, string? toText, string? socket, byte channel, ReadOnlySpan<byte> data)
    {
        if (!TryRoute(session, fromText, toText, socket, out var from, out var to)) return;
        if (data.Length > P2PInterface.MaxPacketSize) return;
        if (!_userSessions.TryGetValue(to, out var receiver))
        {
            Notify(from, EosKinds.NoticeP2PClosed, new EosP2PMessage(to.ToString(), from.ToString(), socket, Reason: (int)ConnectionClosedReason.ConnectionFailed));
            return;
        }
        if (!AddLink(from, to, socket!)) return;
        if (receiver.Packets is { } packets) packets(from.ToString(), to.ToString(), socket!, channel, data);
        else receiver.Notify(EosWire.Notice(EosKinds.NoticeP2PPacket, new EosP2PMessage(from.ToString(), to.ToString(), socket, channel, data.ToArray())));
    }

    private void P2PAccept(EosServiceSession session, EosP2PMessage message)
    {
        if (!TryRoute(session, message, out var from, out var to) || !_userSessions.ContainsKey(to)) return;
        if (!AddLink(from, to, message.Socket!)) return;
        Notify(to, EosKinds.NoticeP2PAccepted, new EosP2PMessage(from.ToString(), to.ToString(), message.Socket));
    }

    private void P2PClose(EosServiceSession session, EosP2PMessage message)
    {
        if (!TryRoute(session, message, out var from, out var to)) return;
        _links.Remove(LinkKey(from, to, message.Socket!));
        var reason = message.Reason == (int)ConnectionClosedReason.ConnectionFailed ? ConnectionClosedReason.ConnectionFailed : ConnectionClosedReason.ClosedByPeer;
        Notify(to, EosKinds.NoticeP2PClosed, new EosP2PMessage(from.ToString(), to.ToString(), message.Socket, Reason: (int)reason));
    }

    /// <summary>A one-way frame counts only when its sender is a user of this session; others are dropped unanswered.</summary>
    private static bool TryRoute(EosServiceSession session, EosP2PMessage message, out ProductUserId from, out ProductUserId to) =>
        TryRoute(session, message.From, message.To, message.Socket, out from, out to);

    private static bool TryRoute(EosServiceSession session, string? fromText, string? toText, string? socket, out ProductUserId from, out ProductUserId to)
    {
        from = SessionUser(session, fromText)!;
        to = ProductUserId.FromString(toText)!;
        return from is not null && to is not null && from != to && SocketId.IsValidName(socket);
    }

    private void DropLinks(ProductUserId user)
    {
        foreach (var link in _links.Where(l => l.Key.A == user || l.Key.B == user).OrderBy(l => l.Value).Select(l => l.Key).ToArray())
        {
            _links.Remove(link);
            var other = link.A == user ? link.B : link.A;
            Notify(other, EosKinds.NoticeP2PClosed, new EosP2PMessage(user.ToString(), other.ToString(), link.Socket, Reason: (int)ConnectionClosedReason.ConnectionClosed));
        }
    }

    /// <summary>Links open now, for tests.</summary>
    internal int LinkTotal
    {
        get
        {
            lock (_gate) return _links.Count;
        }
    }

    /// <summary>
    /// Keeps the link; false when it is new and its opener <paramref name="a"/> has as many as it may. Only the
    /// opener is counted, so that one user cannot fill another's links.
    /// </summary>
    private bool AddLink(ProductUserId a, ProductUserId b, string socket)
    {
        var key = LinkKey(a, b, socket);
        if (_links.ContainsKey(key)) return true;
        if (LinkCount(a) >= MaxLinksPerUser) return false;
        _links.Add(key, ++_linkSequence);
        Keep(a);
        Keep(b);
        return true;
    }

    private int LinkCount(ProductUserId user)
    {
        var count = 0;
        foreach (var key in _links.Keys)
            if (key.A == user || key.B == user) count++;
        return count;
    }

    private static (ProductUserId, ProductUserId, string) LinkKey(ProductUserId a, ProductUserId b, string socket) =>
        string.CompareOrdinal(a.ToString(), b.ToString()) < 0 ? (a, b, socket) : (b, a, socket);
}
