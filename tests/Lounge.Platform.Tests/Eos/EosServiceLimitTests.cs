/*
 * Checks the limits that the server and the service put on a single client, an address or a user.
 * Server limits are set through options, with short timeouts or few slots, and show up as closed
 * connections and log lines. Service limits are the constants of EosService, and show up as
 * LimitExceeded replies on a connection that stays open. Ask sends one request and returns its
 * reply, and Login, NewUser and CreateLobby build on it with ids that the caller counts up.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
namespace Lounge.Platform.Tests.Eos;

/// <summary>What one hostile client can hold of the lobby service: connections, time, users, tokens, lobbies.</summary>
public sealed class EosServiceLimitTests
{
    /// <summary>
    /// Only the four limits copied below reach the server. Any other option that a test sets is
    /// dropped without notice, so extend the copy when a new one is needed.
    /// </summary>
    private static EosSocketServer Serve(EosService service, ConcurrentQueue<string> log, EosSocketServerOptions? options = null)
    {
        var o = options ?? new EosSocketServerOptions();
        var server = new EosSocketServer(service, new EosSocketServerOptions
        {
            BindAddress = IPAddress.Loopback,
            Port = 0,
            Log = log.Enqueue,
            MaxClients = o.MaxClients,
            MaxClientsPerAddress = o.MaxClientsPerAddress,
            HelloTimeout = o.HelloTimeout,
            IdleTimeout = o.IdleTimeout,
        });
        server.Start();
        return server;
    }

    private static JsonElement Ask(RawClient client, long id, string kind, string body)
    {
        client.Send(RawClient.Frame($$"""{"id":{{id}},"kind":"{{kind}}","body":{{body}}}"""));
        while (true)
        {
            // Notices (id 0) to this connection's users may come before the reply.
            using var reply = JsonDocument.Parse(client.Read());
            if (reply.RootElement.GetProperty("id").GetInt64() == 0 && id != 0) continue;
            // Apart from notices, the next frame must be the reply to this request. A reply left
            // unread by an earlier step fails here and is not skipped.
            Assert.Equal(id, reply.RootElement.GetProperty("id").GetInt64());
            return reply.RootElement.Clone();
        }
    }

    private static int ResultOf(JsonElement reply) => reply.GetProperty("result").GetInt32();

    /// <summary>
    /// Returns the whole reply and asserts nothing, since callers expect InvalidUser, LimitExceeded
    /// or Success depending on the state of the connection.
    /// </summary>
    private static JsonElement Login(RawClient client, long id, string token) =>
        Ask(client, id, "connect.login", $$"""{"type":10,"token":"{{token}}","displayName":"Player"}""");

    /// <summary>Logs a new device user in on this client and returns its id.</summary>
    private static string NewUser(RawClient client, ref long id, string token)
    {
        var login = Login(client, ++id, token);
        // The token must be new to the service. One that already has a user would log in with
        // Success and fail the test here.
        Assert.Equal((int)Result.InvalidUser, ResultOf(login));
        var continuance = login.GetProperty("body").GetProperty("continuanceToken").GetString();
        var created = Ask(client, ++id, "connect.create_user", $$"""{"continuanceToken":"{{continuance}}"}""");
        Assert.Equal((int)Result.Success, ResultOf(created));
        return created.GetProperty("body").GetProperty("localUserId").GetString()!;
    }

    /// <summary>
    /// Hands back the result only, so the same call serves for creations that should work and for
    /// those past the limit.
    /// </summary>
    private static int CreateLobby(RawClient client, long id, string user, string lobbyId) => ResultOf(Ask(client, id, "lobby.create",
        $$"""{"localUserId":"{{user}}","maxMembers":8,"permission":0,"bucketId":"ALL_LOBBIES","disableHostMigration":true,"lobbyId":"{{lobbyId}}","joinById":true}"""));

    /// <summary>
    /// Three clients share one server: one says hello and falls silent, one says hello and keeps
    /// pinging, and one sends nothing at all.
    /// </summary>
    [Fact]
    public void A_client_silent_before_hello_or_past_the_idle_limit_is_closed_and_a_pinging_one_stays()
    {
        var log = new ConcurrentQueue<string>();
        using var server = Serve(new EosService(), log, new EosSocketServerOptions { HelloTimeout = TimeSpan.FromMilliseconds(600), IdleTimeout = TimeSpan.FromMilliseconds(1500) });
        using var idle = new RawClient(server.LocalEndPoint.Port);
        idle.Hello();
        using var pinging = new RawClient(server.LocalEndPoint.Port);
        pinging.Hello();
        using var mute = new RawClient(server.LocalEndPoint.Port);

        // Ping first: waiting on the mute client before pinging could leave the pinging one silent past its limit.
        for (var i = 0; i < 25; i++)
        {
            pinging.Send(RawClient.Frame("""{"id":0,"kind":"ping","body":{}}"""));
            Thread.Sleep(100);
        }
        Assert.True(mute.IsClosedByServer());
        Assert.True(idle.IsClosedByServer());
        Assert.Equal("""{"id":9,"kind":"reply","result":11}""", ResultFrame(pinging, 9));
        Assert.Contains(log, l => l.Contains("closed: no hello within 0.6 s", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("closed: silent for 1.5 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the next frame as raw text, whatever its id. This works after 25 pings only because
    /// a ping with id 0 gets no reply that would be read first.
    /// </summary>
    private static string ResultFrame(RawClient client, long id)
    {
        client.Send(RawClient.Frame("{\"id\":" + id + ",\"kind\":\"no.such.kind\",\"body\":{}}"));
        return client.Read();
    }

    [Fact]
    public void One_address_holds_at_most_its_share_of_the_connections()
    {
        var log = new ConcurrentQueue<string>();
        using var server = Serve(new EosService(), log, new EosSocketServerOptions { MaxClients = 8, MaxClientsPerAddress = 3 });
        // ToList opens all five connections at once and holds them. A refused client still
        // connects and learns of the refusal only when the server closes it.
        var hostile = Enumerable.Range(0, 5).Select(_ => new RawClient(server.LocalEndPoint.Port, from: "127.0.0.2")).ToList();
        try
        {
            // Three connections fit the share, so the fourth and fifth, at index 3 and 4, are the
            // ones closed.
            Assert.True(hostile[3].IsClosedByServer());
            Assert.True(hostile[4].IsClosedByServer());
            Assert.Equal(3, server.ClientCount);
            // Five of the eight slots are still free, so a client from another address must be
            // served.
            using var good = new RawClient(server.LocalEndPoint.Port);
            Assert.Equal("""{"id":0,"kind":"reply","result":0,"body":{"protocol":2}}""", good.Hello());
            Assert.Contains(log, l => l.Contains("refused: 3 connections from that address are open", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var c in hostile) c.Dispose();
        }
    }

    /// <summary>
    /// Works through the limits in the order in which they depend on each other: continuance
    /// tokens, users, lobbies and links. A second connection is used from the users on, because the
    /// first has spent its tokens.
    /// </summary>
    [Fact]
    public void A_connection_has_bounded_tokens_users_and_lobbies_and_its_lobbies_go_with_it()
    {
        var service = new EosService();
        using var server = Serve(service, new ConcurrentQueue<string>());
        long id = 0;
        using (var client = new RawClient(server.LocalEndPoint.Port))
        {
            client.Hello();
            // Unused continuance tokens.
            for (var i = 0; i < EosService.MaxContinuanceTokensPerConnection; i++) Assert.Equal((int)Result.InvalidUser, ResultOf(Login(client, ++id, $"spare-{i}")));
            Assert.Equal((int)Result.LimitExceeded, ResultOf(Login(client, ++id, "one-too-many")));

            using var other = new RawClient(server.LocalEndPoint.Port);
            other.Hello();
            long otherId = 0;
            var users = Enumerable.Range(0, EosService.MaxUsersPerConnection).Select(i => NewUser(other, ref otherId, $"device-{i}")).ToArray();
            // The login itself still hands out a token with the users at their limit. The refusal
            // comes only when that token is used to create the user.
            var login = Login(other, ++otherId, "device-extra");
            var extra = Ask(other, ++otherId, "connect.create_user", $$"""{"continuanceToken":"{{login.GetProperty("body").GetProperty("continuanceToken").GetString()}}"}""");
            Assert.Equal((int)Result.LimitExceeded, ResultOf(extra));
            // A user already logged in here logs in again.
            Assert.Equal((int)Result.Success, ResultOf(Login(other, ++otherId, "device-0")));

            for (var i = 0; i < EosService.MaxLobbiesPerUser; i++) Assert.Equal((int)Result.Success, CreateLobby(other, ++otherId, users[0], $"L{i:D3}"));
            Assert.Equal((int)Result.LimitExceeded, CreateLobby(other, ++otherId, users[0], "LAST"));
            // The limit counts per user, so a second user on the same connection can still create
            // a lobby. It also makes LAST exist, so that the join below fails because of the limit
            // and not for want of a lobby.
            Assert.Equal((int)Result.Success, CreateLobby(other, ++otherId, users[1], "LAST"));
            Assert.Equal((int)Result.LimitExceeded, ResultOf(Ask(other, ++otherId, "lobby.join", $$"""{"localUserId":"{{users[0]}}","lobbyId":"LAST"}""")));
            // Giving up one lobby frees one place, which the next creation fills.
            Assert.Equal((int)Result.Success, ResultOf(Ask(other, ++otherId, "lobby.destroy", $$"""{"localUserId":"{{users[0]}}","lobbyId":"L000"}""")));
            Assert.Equal((int)Result.Success, CreateLobby(other, ++otherId, users[0], "AGAIN"));
            // The first user holds the full number again, with AGAIN in place of L000, and the
            // second user's LAST is the one on top.
            Assert.Equal(EosService.MaxLobbiesPerUser + 1, service.LobbyIds.Count);

            // Packets on ever new socket names open links up to the sender's bound only.
            for (var i = 0; i < 3 * EosService.MaxLinksPerUser; i++)
                other.Send(RawClient.Frame($$$"""{"id":0,"kind":"p2p.send","body":{"from":"{{{users[0]}}}","to":"{{{users[1]}}}","socket":"S{{{i}}}","channel":0,"data":"AQ=="}}"""));
            // The packets get no reply, so this request serves as a marker: it was sent after them
            // on the same connection, and once it is answered the link count can be read.
            Assert.Equal((int)Result.InvalidRequest, ResultOf(Ask(other, ++otherId, "no.such.kind", "{}")));
            Assert.Equal(EosService.MaxLinksPerUser, service.LinkTotal);
        }
        // Their owner's connection is gone: so are the lobbies.
        Assert.True(SpinWait.SpinUntil(() => service.LobbyIds.Count == 0 && service.SessionCount == 0, 5000), $"{service.LobbyIds.Count} lobbies left");
    }
}
