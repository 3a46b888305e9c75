/*
 * Drives creating, joining and leaving lobbies on simulated devices that share one LobbyRig, and
 * checks events, servers and logs. Calls are made inside a device's Run; RunUntilOrFail then
 * advances frames until the awaited state is reached. A creation starts the LAN server, creates
 * the lobby, updates its attributes and only then starts the relay server, and several tests break
 * one of these steps. Events are often compared as whole lists, so their order and the absence of
 * extra ones both count. Where a test is interested in a later phase, it clears the list first.
 */
using Lounge.Engine.Logging;
using Lounge.Net.Eos;
using Lounge.Platform.Eos;
using Lounge.Platform.Networking;
using Lounge.Platform.Reachability;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Eos.Sdk.Lobby;

namespace Lounge.Tests.Net.Eos;

public sealed class ZNetLobbyManagerEOSTests
{
    /// <summary>
    /// The values are fetched before the device is added, so the first generated code already
    /// follows them. A test that passes an object without a fetch sees the defaults until it calls
    /// Fetched itself.
    /// </summary>
    private static FakeRemoteSettings Remote(int length, string alphabet)
    {
        var settings = new FakeRemoteSettings();
        settings.Fetched(length, alphabet);
        return settings;
    }

    [Fact]
    public void The_host_creates_a_64_member_lobby_under_a_code_of_the_remote_settings_and_serves_the_relay_after_the_update()
    {
        using var rig = new LobbyRig(seed: 2260);
        var host = rig.Add("host", phone: false, Remote(4, ZNetLobbyManagerEOS.DefaultValidLobbyCharacters));
        // Starts as -1 and not as Stopped, so the later check for Stopped also proves that the
        // handler ran.
        var relayAtCreated = (LocalConnectionState)(-1);
        host.Run(() =>
        {
            ZNetLobbyManagerEOS.OnLobbyJoined += (_, _, _) => relayAtCreated = host.Relay.ServerState;
            host.Lobby.CreateLobby(64, null, null);
        });
        // No frame has run since CreateLobby, so the LAN server must have been started within the
        // call itself.
        Assert.Equal(LocalConnectionState.Started, host.Lan.ServerState);
        rig.Harness.RunUntilOrFail(() => host.Relay.ServerState == LocalConnectionState.Started, "the relay server");

        var code = host.Lobby.LobbyId!;
        Assert.Matches("^[A-Z]{4}$", code);
        Assert.Equal([$"joining True {code}", "created True Success", $"joined {code} True Success"], host.Events);
        // At the joined event the attribute update is still open. The relay must not serve before
        // it ends.
        Assert.Equal(LocalConnectionState.Stopped, relayAtCreated);
        Assert.True(host.Lobby.JoinedLobby);
        Assert.Equal(host.User.ToString(), host.Lobby.OwnerId);
        // The log shows the bucket as it was passed, null, while the lobby itself is stored under
        // ALL_LOBBIES, as the details below show.
        Assert.True(host.Device.Log.Contains(string.Format(ZNetLobbyManagerEOS.CreateLobbyLog, code, 64, "null")));
        // The lobby is read back through the SDK interface, so these checks cover what the service
        // holds and not what the manager remembers. The code is found twice: as the lobby's id and
        // as its public lobby_name attribute.
        host.Run(() =>
        {
            var lobbies = ZelkEOS.GetPlatformInterface()!.GetLobbyInterface();
            Assert.Equal(Result.Success, lobbies.CopyLobbyDetailsHandle(new CopyLobbyDetailsHandleOptions { LobbyId = code, LocalUserId = host.User }, out var details));
            Assert.Equal(Result.Success, details!.CopyInfo(out var info));
            Assert.Equal((64u, "ALL_LOBBIES", false), (info!.MaxMembers, info.BucketId, info.AllowHostMigration));
            Assert.Equal(Result.Success, details.CopyAttributeByKey("lobby_name", out var attribute));
            Assert.Equal(code, attribute!.Value.AsUtf8);
            Assert.Equal(LobbyAttributeVisibility.Public, attribute.Visibility);
        });
        host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_named_lobby_with_an_empty_bucket_goes_to_all_lobbies_and_remote_settings_shape_later_codes()
    {
        using var rig = new LobbyRig(seed: 2261);
        var settings = new FakeRemoteSettings();
        var host = rig.Add("host", phone: false, settings);
        host.Run(() => host.Lobby.CreateLobby(8, " wxyz ", ""));
        rig.Harness.RunUntilOrFail(() => host.Relay.ServerState == LocalConnectionState.Started, "the relay server");
        // A given code is trimmed and put in upper case before it becomes the lobby's id.
        Assert.Equal("WXYZ", host.Lobby.LobbyId);
        Assert.True(host.Device.Log.Contains(string.Format(ZNetLobbyManagerEOS.CreateLobbyLog, "WXYZ", 8, "")));

        host.Run(() =>
        {
            // Nothing has been fetched yet, so the length is the default 4. The fetch on the next
            // line takes effect at once, although the manager is already running and in a lobby.
            Assert.Equal(4, host.Lobby.LobbyCodeLength);
            settings.Fetched(6, "ABC");
            Assert.Equal(6, host.Lobby.LobbyCodeLength);
            for (var i = 0; i < 20; i++) Assert.Matches("^[ABC]{6}$", host.Lobby.GenerateLobbyCode());
        });
    }

    /// <summary>
    /// Length and alphabet are judged separately: 0, 3 and 17 fall back to 4 while the alphabet
    /// given with them is kept. 16 is still accepted. An alphabet that is empty or holds a digit or
    /// a space is replaced as a whole, so "AB1" does not become "AB".
    /// </summary>
    [Theory]
    [InlineData(0, "ABC", 4, "ABC")]
    [InlineData(3, "XY", 4, "XY")]
    [InlineData(17, "XY", 4, "XY")]
    [InlineData(5, "", 5, ZNetLobbyManagerEOS.DefaultValidLobbyCharacters)]
    [InlineData(5, "AB1", 5, ZNetLobbyManagerEOS.DefaultValidLobbyCharacters)]
    [InlineData(5, "A B", 5, ZNetLobbyManagerEOS.DefaultValidLobbyCharacters)]
    [InlineData(16, "xyz", 16, "XYZ")]
    public void Unusable_remote_code_settings_fall_back_to_the_defaults_with_a_warning(int length, string alphabet, int expectedLength, string expectedAlphabet)
    {
        using var rig = new LobbyRig(seed: 2262);
        var settings = new FakeRemoteSettings();
        var host = rig.Add("host", phone: false, settings, login: false);
        rig.Harness.Frame();
        host.Run(() => settings.Fetched(length, alphabet));
        Assert.Equal((expectedLength, expectedAlphabet), (host.Lobby.LobbyCodeLength, host.Lobby.ValidLobbyCharacters));
        // Upper-casing alone is no reason to warn: 16 with "xyz" is used as "XYZ" silently, while
        // 0 with "ABC" warns because the length became 4.
        var warned = expectedLength != length || expectedAlphabet != alphabet.ToUpperInvariant();
        Assert.Equal(warned, host.Device.Log.At(LogLevel.Warning).Any(e => e.Message.StartsWith("[ZNetLobbyManagerEOS.ApplyRemoteSettings]", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_creation_raises_the_failure_events_in_order_and_the_next_attempt_reuses_the_running_lan_server()
    {
        using var rig = new LobbyRig(seed: 2263);
        var host = rig.Add("host", phone: false);
        // FailNext affects one operation only, so the second CreateLobby below gets the service's
        // ordinary answer.
        host.Simulation.FailNext(EosOperation.CreateLobby, Result.LimitExceeded);
        host.Run(() => host.Lobby.CreateLobby(64, "ABCD", null));
        rig.Harness.RunUntilOrFail(() => host.Events.Count == 4, "the failure events");
        // In a failed creation "joining False" comes last, after the created and joined events. A
        // failed JoinLobby raises it before the joined event.
        Assert.Equal(["joining True ABCD", "created False LimitExceeded", "joined ABCD False LimitExceeded", "joining False ABCD"], host.Events);
        Assert.True(host.Device.Log.Contains(string.Format(ZNetLobbyManagerEOS.CreateFailedError, "ABCD", "LimitExceeded", 22), LogLevel.Error));
        // The LAN server outlives the failed creation. The next attempt has to accept a server
        // that is already running and not take it for a start that failed.
        Assert.Equal(LocalConnectionState.Started, host.Lan.ServerState);
        Assert.Equal(LocalConnectionState.Stopped, host.Relay.ServerState);

        host.Events.Clear();
        host.Run(() => host.Lobby.CreateLobby(64, "ABCD", null));
        rig.Harness.RunUntilOrFail(() => host.Relay.ServerState == LocalConnectionState.Started, "the relay server");
        Assert.Equal(["joining True ABCD", "created True Success", "joined ABCD True Success"], host.Events);
    }

    [Fact]
    public void A_lan_server_that_cannot_start_ends_the_creation_with_the_failure_events()
    {
        using var rig = new LobbyRig(seed: 2264);
        var host = rig.Add("host", phone: false);
        // Text that is no IP address makes the LAN server's start fail.
        host.Lan.BindAddress = "no address";
        host.Run(() => host.Lobby.CreateLobby(64, "ABCD", null));
        // The events are compared before any frame runs: this failure is reported within the
        // CreateLobby call.
        Assert.Equal(["joining True ABCD", "created False ServiceFailure", "joined ABCD False ServiceFailure", "joining False ABCD"], host.Events);
        Assert.True(host.Device.Log.Contains(ZNetLobbyManagerEOS.LanServerFailedError, LogLevel.Error));
        // A request sent in spite of the failure would need some frames to reach the service.
        // After five of them it must still hold no lobby.
        rig.Harness.RunFrames(5);
        Assert.Empty(rig.Eos.Service.LobbyIds);
    }

    [Fact]
    public void A_generated_code_in_use_is_generated_again_a_bounded_number_of_times()
    {
        using var rig = new LobbyRig(seed: 2265);
        // Four letters from a one-letter alphabet leave AAAA as the only possible code, so the
        // second device is bound to clash with the first.
        var first = rig.Add("first", phone: false, Remote(4, "A"));
        first.Run(() => first.Lobby.CreateLobby(64, null, null));
        rig.Harness.RunUntilOrFail(() => first.Lobby.JoinedLobby, "the first lobby");
        Assert.Equal("AAAA", first.Lobby.LobbyId);

        // Every code of a one-letter alphabet is in use: the attempts end, with the service's answer.
        var second = rig.Add("second", phone: false, Remote(4, "A"));
        second.Run(() => second.Lobby.CreateLobby(64, null, null));
        rig.Harness.RunUntilOrFail(() => second.Events.Count == 4, "the failure events");
        Assert.Equal("created False LobbyLobbyAlreadyExists", second.Events[1]);
        // The line is written only when another attempt follows. The last refusal ends in the
        // failure events instead, so there is one line fewer than attempts: a limit of 5 would
        // give 4. Both places hold AAAA because the code generated next is the same again.
        Assert.Equal(ZNetLobbyManagerEOS.MaxCodeAttempts - 1, second.Device.Log.Entries.Count(e => e.Message == string.Format(ZNetLobbyManagerEOS.CodeInUseLog, "AAAA", "AAAA")));

        // One clash: the next code is taken.
        var third = rig.Add("third", phone: false);
        third.Simulation.FailNext(EosOperation.CreateLobby, Result.LobbyLobbyAlreadyExists);
        third.Run(() => third.Lobby.CreateLobby(64, null, null));
        rig.Harness.RunUntilOrFail(() => third.Lobby.JoinedLobby, "the third lobby");
        // The retry stays invisible to listeners: joining, created and joined are raised once
        // each, despite the refused first code.
        Assert.Equal(3, third.Events.Count);
        Assert.Equal("created True Success", third.Events[1]);
    }

    [Fact]
    public void A_failed_attribute_update_lowers_the_change_flag_and_serves_no_relay()
    {
        using var rig = new LobbyRig(seed: 2266);
        var host = rig.Add("host", phone: false);
        // The lobby exists by the time the update fails, so created and joined have already
        // reported success. Only the lowered joining flag tells listeners that the process ended.
        host.Simulation.FailNext(EosOperation.UpdateLobby, Result.LobbyNotOwner);
        host.Run(() => host.Lobby.CreateLobby(64, "ABCD", null));
        rig.Harness.RunUntilOrFail(() => host.Events.Count == 4, "the events");
        Assert.Equal(["joining True ABCD", "created True Success", "joined ABCD True Success", "joining False ABCD"], host.Events);
        Assert.True(host.Device.Log.Contains(string.Format(ZNetLobbyManagerEOS.UpdateFailedError, "ABCD", "LobbyNotOwner"), LogLevel.Error));
        // The extra frames would reveal a relay server that starts late.
        rig.Harness.RunFrames(5);
        Assert.Equal(LocalConnectionState.Stopped, host.Relay.ServerState);
    }

    [Fact]
    public void A_phone_joins_with_a_loose_code_reaches_the_host_over_the_relay_and_leaves_when_its_client_stops()
    {
        using var rig = new LobbyRig(seed: 2267);
        var (host, code) = rig.HostWithLobby();
        var phone = rig.Add("phone", phone: true);
        phone.Run(() => phone.Lobby.JoinLobby(" " + code.ToLowerInvariant() + " "));
        // The cleaned code is the lobby id as soon as JoinLobby returns, before the service has
        // answered.
        Assert.Equal(code, phone.Lobby.LobbyId);
        rig.Harness.RunUntilOrFail(() => phone.Events.Count == 2, "the join events");
        Assert.Equal([$"joining True {code}", $"joined {code} True Success"], phone.Events);
        Assert.Equal(host.User.ToString(), phone.Lobby.OwnerId);
        // Joining points the relay transport at the lobby owner, which is how the phone's client
        // finds the host.
        Assert.Equal(host.User.ToString(), phone.Relay.RemoteProductUserId);
        rig.Harness.RunUntilOrFail(() => phone.Network.IsClientStarted && host.Network.ServerManager.Clients.Count == 1, "the phone at the host");
        var multi = (MultiTransport)host.Network.TransportManager.Transport!;
        // The host listens on several transports at once. Index 1 shows that this client came in
        // over the relay and not over the LAN.
        Assert.Equal(1, multi.TransportIndexOf(host.Network.ServerManager.Clients.Keys.Single()));

        phone.Events.Clear();
        // LeaveLobby is not called here: the client's stop alone must make the manager leave the
        // lobby.
        phone.Run(() => phone.Network.ClientManager.StopConnection());
        rig.Harness.RunUntilOrFail(() => phone.Events.Count == 2, "the leave events");
        Assert.Equal([$"leaving True {code}", $"exited {code} True Success"], phone.Events);
        Assert.False(phone.Lobby.JoinedLobby);
        rig.Harness.RunUntilOrFail(() => host.Network.ServerManager.Clients.Count == 0, "the host lost the phone");
        Assert.True(phone.Device.Log.Contains(string.Format(ZNetLobbyManagerEOS.LeftLog, code, host.User)));
        phone.Device.AssertNoErrors();
        host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_join_that_fails_or_has_no_verified_internet_raises_its_events_in_order()
    {
        using var rig = new LobbyRig(seed: 2268);
        var phone = rig.Add("phone", phone: true);
        phone.Run(() => phone.Lobby.JoinLobby("zzzz"));
        rig.Harness.RunUntilOrFail(() => phone.Events.Count == 3, "the failure events");
        Assert.Equal(["joining True ZZZZ", "joining False ZZZZ", "joined ZZZZ False NotFound"], phone.Events);
        Assert.True(phone.Device.Log.Contains(string.Format(ZNetLobbyManagerEOS.JoinFailedWarning, "\"ZZZZ\"", "NotFound", 18), LogLevel.Warning));

        phone.Events.Clear();
        phone.Run(() =>
        {
            // A connection still being verified counts as none. The join is refused within the
            // call, without a joining event, since nothing was begun that would have to be lowered
            // again.
            InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.PendingVerification);
            phone.Lobby.JoinLobby("ABCD");
        });
        Assert.Equal(["joined ABCD False NoConnection"], phone.Events);

        // A stopped client of a phone that joined nothing leaves nothing.
        phone.Events.Clear();
        phone.Run(() => phone.Lobby.LeaveLobby());
        Assert.Empty(phone.Events);
    }

    /// <summary>
    /// NotFound means the lobby no longer exists, so the exit counts as a success although the
    /// service reported a failure. NoConnection adds "leaving False" and an exit marked False.
    /// </summary>
    [Theory]
    [InlineData(Result.NotFound, true)]
    [InlineData(Result.NoConnection, false)]
    public void A_leave_of_a_lobby_that_is_gone_counts_as_left_and_any_other_failure_is_told(Result answer, bool left)
    {
        using var rig = new LobbyRig(seed: 2269);
        var (_, code) = rig.HostWithLobby();
        var phone = rig.Add("phone", phone: true);
        phone.Run(() => phone.Lobby.JoinLobby(code));
        rig.Harness.RunUntilOrFail(() => phone.Lobby.JoinedLobby, "joined");
        phone.Events.Clear();
        phone.Simulation.FailNext(EosOperation.LeaveLobby, answer);
        phone.Run(() => phone.Lobby.LeaveLobby());
        rig.Harness.RunUntilOrFail(() => phone.Events.Any(e => e.StartsWith("exited", StringComparison.Ordinal)), "the exit");
        Assert.Equal(
            left ? [$"leaving True {code}", $"exited {code} True {answer}"] : [$"leaving True {code}", $"leaving False {code}", $"exited {code} False {answer}"],
            phone.Events);
        // This holds in both cases: even a failed leave ends the phone's membership locally.
        Assert.False(phone.Lobby.JoinedLobby);
    }
}
