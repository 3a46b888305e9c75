using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Service;

/// <summary>
/// The online service itself: Connect users, developer accounts, lobbies and the peer-to-peer relay, shared by every
/// device that reaches it. Thread-safe; one lock guards all state and is held only for in-memory work. The
/// in-process backend calls it directly, the socket server on behalf of its clients; either way every frame passes
/// through the wire encoding. State lives in memory for the life of the object.
/// </summary>
public sealed partial class EosService
{
    private readonly object _gate = new();
    private readonly Dictionary<long, EosServiceSession> _sessions = [];
    private long _nextSessionId;

    /// <summary>Client connections open now.</summary>
    public int SessionCount
    {
        get
        {
            lock (_gate) return _sessions.Count;
        }
    }

    internal EosServiceSession OpenSession(Action<EosEnvelope> notify, EosPacketSink? packets = null)
    {
        lock (_gate)
        {
            var session = new EosServiceSession(++_nextSessionId, notify, packets);
            _sessions.Add(session.Id, session);
            return session;
        }
    }

    /// <summary>Ends a session: its users are logged out, leave their lobbies and lose their connections.</summary>
    internal void CloseSession(EosServiceSession session)
    {
        lock (_gate)
        {
            if (session.Closed) return;
            session.Closed = true;
            _sessions.Remove(session.Id);
            var users = session.Users.ToArray();
            foreach (var user in users) LogOut(user, session);
            ForgetSessionTokens(session);
            ForgetUnused(session, users);
        }
    }

    /// <summary>
    /// Serves one request; returns the reply, or null for one-way frames. A frame whose body cannot be read throws
    /// <see cref="EosProtocolException"/>; a request of an unknown kind is answered <see cref="Result.InvalidRequest"/>.
    /// </summary>
    internal EosEnvelope? Handle(EosServiceSession session, EosEnvelope request)
    {
        lock (_gate)
        {
            if (session.Closed) return Answer(request, new ServiceAnswer(Result.NoConnection));
            switch (request.Kind)
            {
                case EosKinds.P2PSend: P2PSend(session, EosWire.P2P(request)); return null;
                case EosKinds.P2PAccept: P2PAccept(session, EosWire.P2P(request)); return null;
                case EosKinds.P2PClose: P2PClose(session, EosWire.P2P(request)); return null;
            }
            var answer = request.Kind switch
            {
                EosKinds.ConnectLogin => ConnectLogin(session, EosWire.Body<EosMessages.ConnectLogin>(request)),
                EosKinds.ConnectCreateUser => CreateUser(session, EosWire.Body<EosMessages.CreateUser>(request)),
                EosKinds.ConnectCreateDeviceId => CreateDeviceId(EosWire.Body<EosMessages.CreateDeviceId>(request)),
                EosKinds.AuthLogin => AuthLogin(session, EosWire.Body<EosMessages.AuthLogin>(request)),
                EosKinds.LobbyCreate => CreateLobby(session, EosWire.Body<EosLobbyMessages.Create>(request)),
                EosKinds.LobbyUpdate => UpdateLobby(session, EosWire.Body<EosLobbyMessages.Update>(request)),
                EosKinds.LobbyJoin => JoinLobby(session, EosWire.Body<EosLobbyMessages.Target>(request)),
                EosKinds.LobbyLeave => LeaveLobby(session, EosWire.Body<EosLobbyMessages.Target>(request)),
                EosKinds.LobbyDestroy => DestroyLobby(session, EosWire.Body<EosLobbyMessages.Target>(request)),
                _ => new ServiceAnswer(Result.InvalidRequest),
            };
            return Answer(request, answer);
        }
    }

    /// <summary>Relays one packet read from the binary form, without an envelope.</summary>
    internal void HandlePacket(EosServiceSession session, string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
    {
        lock (_gate)
        {
            if (!session.Closed) RelayPacket(session, from, to, socket, channel, data);
        }
    }

    private static EosEnvelope? Answer(EosEnvelope request, ServiceAnswer answer) =>
        request.Id > 0 ? EosWire.Reply(request.Id, answer.Result, answer.Body) : null;

    /// <summary>The user as logged in through this session, or null.</summary>
    private static ProductUserId? SessionUser(EosServiceSession session, string? text) =>
        ProductUserId.FromString(text) is { } user && session.Users.Contains(user) ? user : null;

    private static bool IsPrintable(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return false;
        return true;
    }

    private void Notify(ProductUserId user, string kind, object body)
    {
        if (_userSessions.TryGetValue(user, out var session)) session.Notify(EosWire.Notice(kind, body));
    }

    private readonly record struct ServiceAnswer(Result Result, object? Body = null);
}
