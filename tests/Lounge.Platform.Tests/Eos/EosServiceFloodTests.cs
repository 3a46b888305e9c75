/*
 * Runs an EosService behind a socket server on loopback and loads it with raw connections, then
 * checks what it still holds and whether an ordinary device can sign in. Serve starts a server for
 * each test, and Ask, SignIn, UserOf, DeveloperLogin and EpicLogin drive one raw connection with
 * hand-written JSON requests. The caller's id counter is passed by reference, so that each request
 * gets a number of its own and its reply can be recognised. Counts and memory are read only after
 * WaitForNoSessions, because the service cleans up after a connection some time after the client
 * has closed it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Xunit.Abstractions;
namespace Lounge.Platform.Tests.Eos;

/// <summary>Runs alone: its memory figures must not count other tests' allocations.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryMeasuredCollection
{
    /// <summary>
    /// Both the collection definition and the test class refer to this constant. The two names must
    /// match, or xUnit would not apply the ban on parallel runs to the class.
    /// </summary>
    public const string Name = "memory measured";
}

/// <summary>
/// Floods of sign-ins and of idle connections against a running stand-in over loopback: what they leave behind,
/// and that a real phone still signs in at once afterwards.
/// </summary>
[Collection(MemoryMeasuredCollection.Name)]
public sealed class EosServiceFloodTests(ITestOutputHelper output)
{
    /// <summary>Memory a flood may leave in the process once its connections are gone.</summary>
    private const long LeftoverBytes = 1024 * 1024;

    /// <summary>
    /// Only SignInTimeout is taken over from the given options. A test that sets another limit
    /// there would run with that limit's default, so add the property to the copy below first.
    /// </summary>
    private static EosSocketServer Serve(EosService service, ConcurrentQueue<string>? log, EosSocketServerOptions? options = null)
    {
        var o = options ?? new EosSocketServerOptions();
        // Port 0 lets the system pick a free port, which callers read from LocalEndPoint once the
        // server has started. A null log stays null, so that no lines are collected at all.
        var server = new EosSocketServer(service, new EosSocketServerOptions
        {
            BindAddress = IPAddress.Loopback,
            Port = 0,
            Log = log is null ? null : log.Enqueue,
            SignInTimeout = o.SignInTimeout,
        });
        server.Start();
        return server;
    }

    /// <summary>
    /// The body is inserted as it stands and must already be valid JSON, while the kind gets its
    /// quotes here. Nothing is escaped.
    /// </summary>
    private static string Request(long id, string kind, string body) => $$"""{"id":{{id}},"kind":"{{kind}}","body":{{body}}}""";

    /// <summary>Sends the requests in batches and reads their replies; returns each reply's result.</summary>
    private static int[] Pipeline(RawClient client, IReadOnlyList<string> requests, int batch = 500)
    {
        // Replies are matched to requests by position and their ids are not compared. This needs a
        // connection that gets exactly one reply per request, in order, and no notices in between.
        var results = new int[requests.Count];
        for (var start = 0; start < requests.Count; start += batch)
        {
            // The last batch may be shorter: 1,200 requests go out as 500, 500 and 200. The
            // flood's 20,000 make 40 full batches.
            var count = Math.Min(batch, requests.Count - start);
            var frames = new MemoryStream();
            for (var i = 0; i < count; i++) frames.Write(RawClient.Frame(requests[start + i]));
            client.Send(frames.ToArray());
            // Reading a whole batch of replies before sending the next one keeps the number of
            // unanswered requests at or below the batch size.
            for (var i = 0; i < count; i++)
            {
                using var reply = JsonDocument.Parse(client.Read());
                results[start + i] = reply.RootElement.GetProperty("result").GetInt32();
            }
        }
        return results;
    }

    private static JsonElement Ask(RawClient client, long id, string kind, string body)
    {
        // The id must be new on this connection, since the loop below takes the first frame that
        // carries it as the answer.
        client.Send(RawClient.Frame(Request(id, kind, body)));
        while (true)
        {
            using var reply = JsonDocument.Parse(client.Read());
            // Notices and replies with another id are dropped here, so a caller cannot look at
            // them later.
            if (reply.RootElement.GetProperty("id").GetInt64() != id) continue;
            // The clone outlives the JsonDocument, which is disposed on return. Without it the
            // caller would read from a disposed document.
            return reply.RootElement.Clone();
        }
    }

    /// <summary>A device login on a raw connection, creating the user when the credential has none; returns the user id.</summary>
    private static string SignIn(RawClient client, ref long id, string token)
    {
        // The id is raised before use, so a counter that starts at 0 sends 1 first. Id 0 is left
        // for messages that expect no reply.
        var login = Ask(client, ++id, "connect.login", $$"""{"type":10,"token":"{{token}}","displayName":"Player"}""");
        // A credential that already has a user ends here, after one request. A new one takes two:
        // the login fails with InvalidUser but hands out a continuance token, which create_user
        // then trades for a user id.
        if (login.GetProperty("result").GetInt32() == (int)Result.Success) return login.GetProperty("body").GetProperty("localUserId").GetString()!;
        Assert.Equal((int)Result.InvalidUser, login.GetProperty("result").GetInt32());
        var continuance = login.GetProperty("body").GetProperty("continuanceToken").GetString();
        var created = Ask(client, ++id, "connect.create_user", $$"""{"continuanceToken":"{{continuance}}"}""");
        Assert.Equal((int)Result.Success, created.GetProperty("result").GetInt32());
        return created.GetProperty("body").GetProperty("localUserId").GetString()!;
    }

    /// <summary>
    /// Logs in without ever creating a user, so it can test whether the service still remembers a
    /// credential. Null stands for every result but Success, a reached limit included.
    /// </summary>
    private static string? UserOf(RawClient client, ref long id, string token)
    {
        var login = Ask(client, ++id, "connect.login", $$"""{"type":10,"token":"{{token}}","displayName":"Player"}""");
        return login.GetProperty("result").GetInt32() == (int)Result.Success ? login.GetProperty("body").GetProperty("localUserId").GetString() : null;
    }

    /// <summary>
    /// The server notices a closed socket on its own time, hence the polling for up to five
    /// seconds. The message is built after the wait, so it shows the count that was left at the
    /// end.
    /// </summary>
    private static void WaitForNoSessions(EosService service) =>
        Assert.True(SpinWait.SpinUntil(() => service.SessionCount == 0, 5000), $"{service.SessionCount} sessions left open");

    /// <summary>A well-formed phone process signs in through the socket, timed from its first request.</summary>
    private static void PhoneSignsInWithinASecond(EosSocketServer server, int seed)
    {
        // Real time is needed because the phone talks to a real socket, and the one-second limit
        // below is measured on the wall clock.
        using var rig = new EosRig(seed) { RealTime = true };
        var (phone, platform) = rig.AddDevice("phone", new SocketEosBackend("127.0.0.1", server.LocalEndPoint.Port));
        // The clock starts after the device and its platform are set up, so only the login itself
        // counts towards the second.
        var clock = Stopwatch.StartNew();
        var user = rig.LogInNewDevice(phone, platform);
        clock.Stop();
        Assert.NotNull(user);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the phone took {clock.Elapsed.TotalMilliseconds:0} ms to sign in");
    }

    /// <summary>
    /// The numeric value of a member is added to the seed of the phone that signs in after the
    /// flood, which gives seeds 700 to 702.
    /// </summary>
    public enum Flood
    {
        UniqueDeveloperLogins,
        RepeatedDeveloperLogin,
        ReconnectsCreatingUsers,
    }

    /// <summary>
    /// 20,000 developer logins with new names (or one name) on one connection, or 1,500 connections that each create
    /// 4 device users and leave: at most <see cref="LeftoverBytes"/> stay once they are gone, and none of their
    /// accounts or users is remembered. Unbounded, the new names left about 6 MB, the one name 1.3 MB (a token
    /// each) and the users about 2 MB.
    /// </summary>
    [Theory]
    [InlineData(Flood.UniqueDeveloperLogins)]
    [InlineData(Flood.RepeatedDeveloperLogin)]
    [InlineData(Flood.ReconnectsCreatingUsers)]
    public void A_sign_in_flood_leaves_no_memory_behind_and_a_phone_signs_in_after_it(Flood flood)
    {
        var service = new EosService();
        // No log: its lines would count as what the flood left.
        using var server = Serve(service, log: null);
        // One full sign-in before the first measurement lets one-time allocations, such as those
        // for JSON and socket code, fall into the baseline and not into the flood's share.
        using (var warm = new RawClient(server.LocalEndPoint.Port))
        {
            warm.Hello();
            long warmId = 0;
            SignIn(warm, ref warmId, "warm-up");
        }
        WaitForNoSessions(service);
        // Both figures are taken after a forced full collection and with no session open, so their
        // difference is what is still reachable and not garbage waiting to be collected.
        var before = GC.GetTotalMemory(forceFullCollection: true);

        RunFlood(server, flood);
        WaitForNoSessions(service);
        var after = GC.GetTotalMemory(forceFullCollection: true);

        // Both counts must be zero, the warm-up user included: no account here was used to log a
        // user in, and no user logged in again or met a peer.
        Assert.Equal(0, service.KnownAccountCount);
        Assert.Equal(0, service.KnownUserCount);
        output.WriteLine($"{flood}: {(after - before) / 1024} KiB stayed");
        // The difference may also be negative when the collection frees more than the flood left.
        // That passes too.
        Assert.True(after - before < LeftoverBytes, $"{(after - before) / 1024} KiB stayed after the flood");
        PhoneSignsInWithinASecond(server, seed: 700 + (int)flood);
    }

    // Apart so that nothing the flood itself built is still reachable when memory is measured.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunFlood(EosSocketServer server, Flood flood)
    {
        if (flood == Flood.ReconnectsCreatingUsers)
        {
            // With 4 users per connection this makes 6,000 users. Each client is disposed before
            // the next round begins, so the flood comes from reconnecting and not from holding
            // many connections open.
            for (var round = 0; round < 1500; round++)
            {
                using var client = new RawClient(server.LocalEndPoint.Port);
                client.Hello();
                long id = 0;
                // Round and user number make each token unique, so SignIn takes the creating path
                // each time. The 40 extra characters make any token that is kept weigh more in the
                // measurement.
                for (var u = 0; u < EosService.MaxUsersPerConnection; u++) SignIn(client, ref id, $"r{round}-u{u}-{new string('x', 40)}");
            }
        }
        else
        {
            using var client = new RawClient(server.LocalEndPoint.Port);
            client.Hello();
            // Ids run from 1 to 20,000. Only the token differs between the two floods: name-1,
            // name-2 and so on, or the same name each time.
            var requests = Enumerable.Range(1, 20_000)
                .Select(i => Request(i, "auth.login", $$"""{"type":4,"id":"127.0.0.1:8015","token":"{{(flood == Flood.UniqueDeveloperLogins ? $"name-{i}" : "the-one-name")}}"}"""))
                .ToArray();
            var results = Pipeline(client, requests);
            var accepted = results.Count(r => r == (int)Result.Success);
            // New names succeed only until the connection holds MaxAccountsPerConnection accounts.
            // A repeated name adds no account, so all 20,000 of its logins succeed.
            Assert.Equal(flood == Flood.UniqueDeveloperLogins ? EosService.MaxAccountsPerConnection : requests.Length, accepted);
            // Refusals must be LimitExceeded. Any other result would mean that the logins failed
            // for a different reason than the limit.
            Assert.All(results, r => Assert.Contains(r, new[] { (int)Result.Success, (int)Result.LimitExceeded }));
        }
    }

    /// <summary>
    /// Four devices share the first connection, each with a different history, and a second
    /// connection asks which of them are still known. The second half then exceeds MaxKnownUsers to
    /// check which users are dropped.
    /// </summary>
    [Fact]
    public void A_user_that_logged_in_or_was_seen_keeps_its_id_across_connections_and_one_only_created_is_forgotten()
    {
        var service = new EosService { MaxKnownUsers = 40 };
        using var server = Serve(service, new ConcurrentQueue<string>());
        string seen;
        long id = 0;
        using (var client = new RawClient(server.LocalEndPoint.Port))
        {
            client.Hello();
            seen = SignIn(client, ref id, "seen-device");
            // This user is created and does nothing more, so it is the one that must be forgotten.
            SignIn(client, ref id, "unseen-device");
            SignIn(client, ref id, "returning-device");
            // A second login with the same credential is what makes this user worth remembering.
            // SignIn alone only created it.
            Assert.NotNull(UserOf(client, ref id, "returning-device"));
            var sender = SignIn(client, ref id, "sending-device");
            // The message has id 0, so no reply is awaited. It gives the sender a reason to be
            // remembered, as the check on the second connection shows.
            client.Send(RawClient.Frame(Request(0, "p2p.send", $$"""{"from":"{{sender}}","to":"{{seen}}","socket":"GAME","channel":0,"data":"AQ=="}""")));
            // Creating a lobby makes the first user visible to others. Ask skips any notices that
            // the packet above may have caused on this connection.
            var lobby = Ask(client, ++id, "lobby.create",
                $$"""{"localUserId":"{{seen}}","maxMembers":8,"permission":0,"bucketId":"ALL_LOBBIES","disableHostMigration":true,"lobbyId":"SEEN","joinById":true}""");
            Assert.Equal((int)Result.Success, lobby.GetProperty("result").GetInt32());
        }
        WaitForNoSessions(service);
        using (var back = new RawClient(server.LocalEndPoint.Port))
        {
            back.Hello();
            // UserOf cannot create a user, so an equal id proves that the old one was kept and not
            // replaced by a new one.
            Assert.Equal(seen, UserOf(back, ref id, "seen-device"));
            Assert.NotNull(UserOf(back, ref id, "sending-device"));
            Assert.NotNull(UserOf(back, ref id, "returning-device"));
            Assert.Null(UserOf(back, ref id, "unseen-device"));
        }
        WaitForNoSessions(service);

        // More users that peers saw than the service keeps: the ones logged out longest ago go first.
        for (var round = 0; round < 3 * service.MaxKnownUsers; round++)
        {
            using var client = new RawClient(server.LocalEndPoint.Port);
            client.Hello();
            var user = SignIn(client, ref id, $"device-{round}");
            Ask(client, ++id, "lobby.create",
                $$"""{"localUserId":"{{user}}","maxMembers":8,"permission":0,"bucketId":"ALL_LOBBIES","disableHostMigration":true,"lobbyId":"ROOM{{round}}","joinById":true}""");
        }
        WaitForNoSessions(service);
        // The count must be exactly the limit: more would mean no bound, and fewer that users are
        // dropped too early.
        Assert.Equal(service.MaxKnownUsers, service.KnownUserCount);
        using var last = new RawClient(server.LocalEndPoint.Port);
        last.Hello();
        // Only the two ends are checked: device-0 left first and must be gone, while device-119
        // left last and must still be known.
        Assert.Null(UserOf(last, ref id, "device-0"));
        Assert.NotNull(UserOf(last, ref id, $"device-{3 * service.MaxKnownUsers - 1}"));
    }

    /// <summary>
    /// Returns the access token of a developer account, which EpicLogin can present as a
    /// credential. The login has to succeed, so a test that expects a refusal must use Ask
    /// directly.
    /// </summary>
    private static string DeveloperLogin(RawClient client, ref long id, string name)
    {
        var login = Ask(client, ++id, "auth.login", $$"""{"type":4,"id":"127.0.0.1:8015","token":"{{name}}"}""");
        Assert.Equal((int)Result.Success, login.GetProperty("result").GetInt32());
        return login.GetProperty("body").GetProperty("accessToken").GetString()!;
    }

    /// <summary>
    /// The result tells two cases apart: InvalidUser means that the token was accepted but has no
    /// user yet, InvalidAuth that the token itself is not valid.
    /// </summary>
    private static int EpicLogin(RawClient client, ref long id, string accessToken) =>
        Ask(client, ++id, "connect.login", $$"""{"type":0,"token":"{{accessToken}}"}""").GetProperty("result").GetInt32();

    /// <summary>
    /// The first connection logs one account in twice and another once, to show which token and
    /// which account survive. Then 30 further accounts push against a limit of 10.
    /// </summary>
    [Fact]
    public void Developer_accounts_keep_one_token_each_and_the_service_remembers_a_bounded_number()
    {
        var service = new EosService { MaxKnownAccounts = 10 };
        using var server = Serve(service, new ConcurrentQueue<string>());
        long id = 0;
        using (var client = new RawClient(server.LocalEndPoint.Port))
        {
            client.Hello();
            var first = DeveloperLogin(client, ref id, "dev");
            var second = DeveloperLogin(client, ref id, "dev");
            // The second login of the same name replaced the first token, so only the newer one is
            // still accepted.
            Assert.Equal((int)Result.InvalidAuth, EpicLogin(client, ref id, first));
            Assert.Equal((int)Result.InvalidUser, EpicLogin(client, ref id, second));
            // An account that never logged a user in goes with its connection.
            DeveloperLogin(client, ref id, "unused");
        }
        WaitForNoSessions(service);
        // The one that remains is dev, whose second token was accepted by a connect login. That
        // counts even though no user was created.
        Assert.Equal(1, service.KnownAccountCount);

        // Accounts that did log a user in, more than are remembered: the ones used longest ago go first.
        for (var round = 0; round < 3 * service.MaxKnownAccounts; round++)
        {
            using var client = new RawClient(server.LocalEndPoint.Port);
            client.Hello();
            // The inner call runs first and raises id, and the outer one then reads the raised
            // value through the reference, so the two requests get consecutive ids.
            Assert.Equal((int)Result.InvalidUser, EpicLogin(client, ref id, DeveloperLogin(client, ref id, $"dev-{round}")));
        }
        WaitForNoSessions(service);
        Assert.Equal(service.MaxKnownAccounts, service.KnownAccountCount);
    }

    /// <summary>62 leave two slots free, 64 take every one: either way they are at most a share of the slots.</summary>
    [Theory]
    [InlineData(62)]
    [InlineData(64)]
    public void Connections_that_only_say_hello_never_keep_a_phone_out(int idleConnections)
    {
        var log = new ConcurrentQueue<string>();
        var service = new EosService();
        using var server = Serve(service, log);
        // Serve passes on no client limits, so these defaults are the ones the running server
        // uses.
        var defaults = new EosSocketServerOptions();
        var idle = new List<RawClient>();
        try
        {
            // Connections from four addresses, pinging to stay open, never signing in.
            for (var i = 0; i < idleConnections; i++)
            {
                // The integer division moves on to the next address after each
                // MaxClientsPerAddress connections. This keeps the limit per address from refusing
                // them, so that only the limit on connections without a sign-in is tested.
                var client = new RawClient(server.LocalEndPoint.Port, from: $"127.0.0.{2 + i / defaults.MaxClientsPerAddress}");
                client.Hello();
                idle.Add(client);
            }
            foreach (var client in idle) client.Send(RawClient.Frame("""{"id":0,"kind":"ping","body":{}}"""));
            PhoneSignsInWithinASecond(server, seed: 710 + idleConnections);
            // The extra one allows for the phone, whose signed-in connection may still be counted.
            Assert.True(server.ClientCount <= defaults.MaxUnauthenticatedClients + 1, $"{server.ClientCount} connections open");
            // Without this line in the log the phone might have got in through a free slot, and
            // the test would not show that an idle connection had to give way.
            Assert.Contains(log, l => l.Contains("closed: not signed in, its slot went to client", StringComparison.Ordinal));

            // Signed-in connections keep their slots whatever follows: fill the server with them, then flood again.
            var signedIn = new List<RawClient>();
            long id = 0;
            try
            {
                // The idle clients are not disposed yet, so the last of these sign-ins must take
                // over slots that idle connections still hold.
                for (var i = 0; i < defaults.MaxClients; i++)
                {
                    var client = new RawClient(server.LocalEndPoint.Port, from: $"127.0.1.{1 + i / defaults.MaxClientsPerAddress}");
                    // Added before the handshake, so that the finally block also disposes a client
                    // whose hello or sign-in fails.
                    signedIn.Add(client);
                    client.Hello();
                    SignIn(client, ref id, $"held-{i}");
                }
                for (var i = 0; i < 20; i++)
                {
                    // The strangers use an address with no other connections, so it is the full
                    // server that turns them away and not the limit per address. The log check
                    // below confirms the reason.
                    using var stranger = new RawClient(server.LocalEndPoint.Port, from: "127.0.2.1");
                    Assert.True(stranger.IsClosedByServer());
                }
                Assert.Contains(log, l => l.Contains("refused: the server is full", StringComparison.Ordinal));
                // An unknown kind is answered with InvalidRequest and changes nothing, which makes
                // it a simple proof that the connection is still served.
                foreach (var client in signedIn) Assert.Equal((int)Result.InvalidRequest, Ask(client, ++id, "no.such.kind", "{}").GetProperty("result").GetInt32());
            }
            finally
            {
                foreach (var client in signedIn) client.Dispose();
            }
        }
        finally
        {
            foreach (var client in idle) client.Dispose();
        }
    }

    /// <summary>
    /// The phone says hello before the 48 others, so it has waited longest when slots run short.
    /// Choosing the connection to close by age alone would hit it first.
    /// </summary>
    [Fact]
    public void A_device_between_hello_and_sign_in_outlasts_a_flood_of_idle_connections_from_other_addresses()
    {
        var log = new ConcurrentQueue<string>();
        using var server = Serve(new EosService(), log);
        using var phone = new RawClient(server.LocalEndPoint.Port);
        phone.Hello();
        var idle = new List<RawClient>();
        try
        {
            for (var i = 0; i < 48; i++)
            {
                var client = new RawClient(server.LocalEndPoint.Port, from: $"127.0.0.{2 + i / 16}");
                client.Hello();
                idle.Add(client);
            }
            long id = 0;
            Assert.NotNull(SignIn(phone, ref id, "slow-phone"));
            // Shows that slots really were taken from idle connections, so the phone's sign-in was
            // not just a case of enough room.
            Assert.Contains(log, l => l.Contains("closed: not signed in, its slot went to client", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var client in idle) client.Dispose();
        }
    }

    /// <summary>
    /// Both connections say hello and ping alike, and only one signs in. The sign-in deadline is
    /// therefore the only thing that can tell them apart.
    /// </summary>
    [Fact]
    public void A_greeted_connection_that_never_signs_in_is_closed_at_the_deadline()
    {
        var log = new ConcurrentQueue<string>();
        using var server = Serve(new EosService(), log, new EosSocketServerOptions { SignInTimeout = TimeSpan.FromMilliseconds(600) });
        using var waiting = new RawClient(server.LocalEndPoint.Port);
        waiting.Hello();
        using var phone = new RawClient(server.LocalEndPoint.Port);
        phone.Hello();
        long id = 0;
        SignIn(phone, ref id, "a-phone");
        // Twelve rounds of 100 ms last at least 1.2 s, twice the deadline of 600 ms.
        for (var i = 0; i < 12; i++)
        {
            try
            {
                // The pings go on after the deadline, when the server may already have closed this
                // socket, so a failed write is expected here.
                waiting.Send(RawClient.Frame("""{"id":0,"kind":"ping","body":{}}"""));
            }
            catch (IOException)
            {
                // Closed already.
            }
            phone.Send(RawClient.Frame("""{"id":0,"kind":"ping","body":{}}"""));
            Thread.Sleep(100);
        }
        Assert.True(waiting.IsClosedByServer());
        Assert.Equal((int)Result.InvalidRequest, Ask(phone, ++id, "no.such.kind", "{}").GetProperty("result").GetInt32());
        Assert.Contains(log, l => l.Contains("closed: no sign-in within 0.6 s", StringComparison.Ordinal));
    }
}
