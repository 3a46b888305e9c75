namespace Lounge.Platform.Eos.Wire;

/// <summary>The kinds of frame of the service protocol.</summary>
internal static class EosKinds
{
    public const string Hello = "hello";
    public const string Reply = "reply";

    /// <summary>One-way, from a client that has nothing else to say: it keeps an idle connection open.</summary>
    public const string Ping = "ping";

    public const string ConnectLogin = "connect.login";
    public const string ConnectCreateUser = "connect.create_user";
    public const string ConnectCreateDeviceId = "connect.create_device_id";
    public const string AuthLogin = "auth.login";

    public const string LobbyCreate = "lobby.create";
    public const string LobbyUpdate = "lobby.update";
    public const string LobbyJoin = "lobby.join";
    public const string LobbyLeave = "lobby.leave";
    public const string LobbyDestroy = "lobby.destroy";

    // Peer-to-peer frames travel one way and are never answered.
    public const string P2PSend = "p2p.send";
    public const string P2PAccept = "p2p.accept";
    public const string P2PClose = "p2p.close";

    public const string NoticeLoggedOut = "notice.logged_out";
    public const string NoticeLobbyMember = "notice.lobby_member";
    public const string NoticeLobbyUpdated = "notice.lobby_updated";
    public const string NoticeP2PPacket = "notice.p2p_packet";
    public const string NoticeP2PAccepted = "notice.p2p_accepted";
    public const string NoticeP2PClosed = "notice.p2p_closed";
}
