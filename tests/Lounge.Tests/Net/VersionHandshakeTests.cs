/*
 * Runs the version handshake between real network stacks: a phone sends its version, the host
 * answers passed or refused, and a refused phone is disconnected. The tests cover matching and
 * differing versions, silence, a repeated version message and the host password used by the host
 * device's own client. Handlers added with OnResponse listen beside the authenticator, so a test
 * sees the same answer the phone acts on. Handlers are attached before the client they watch
 * starts, and the harness then steps frames until the outcome is known. The last two tests pin the
 * bytes of the messages without a network.
 */
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Tests.Net;

public sealed class VersionHandshakeTests
{
    [Fact]
    public void Two_phones_with_the_hosts_version_are_admitted_and_a_third_is_refused_with_VERSION_MISMATCH()
    {
        using var party = new NetParty();
        var host = party.Host();
        var good1 = party.Phone();
        var good2 = party.Phone();
        var old = party.Phone("1.4.1");
        var results = new List<(int, bool)>();
        // Collects the host's authentication results. Only the two matching phones appear here,
        // both as passed; the refused phone is followed through its own answer and state changes
        // instead.
        host.Run(() => host.Controller.OnClientAuthenticateResult += (id, ok) => results.Add((id, ok)));
        var responses = new List<bool>();
        old.Run(() => old.OnResponse((r, _) => responses.Add(r.Passed)));
        var oldStates = new List<ConnectionState>();
        old.Run(() => old.Controller.OnClientStateChanged += oldStates.Add);
        foreach (var p in new[] { good1, good2, old }) p.ListenForNotes();
        party.StartServer(host);
        foreach (var p in new[] { good1, good2, old }) party.StartClient(p);

        // Waits for both sides of the outcome, two results on the host and a stopped client on the
        // old phone, so that the broadcast below is sent when nobody is still in the handshake.
        party.Harness.RunUntilOrFail(() => results.Count == 2 && oldStates.Contains(ConnectionState.Stopped), "handshakes decided");
        host.Run(() => host.Controller.BroadcastFromServerToClients(new NoteNetMessage(7, "hello")));
        party.Harness.RunFrames(3);

        Assert.All(results, r => Assert.True(r.Item2));
        Assert.Equal(["note 7"], good1.Received);
        Assert.Equal(["note 7"], good2.Received);
        Assert.Empty(old.Received);
        // Exactly one answer, a refusal, reached the old phone before its connection closed. That
        // answer is how it can tell a version mismatch from an ordinary disconnect.
        Assert.Equal([false], responses);
        Assert.True(old.Device.Log.Contains(OnlineVersionAuthenticator.FailedLog));
        Assert.True(good1.Device.Log.Contains(OnlineVersionAuthenticator.CompleteLog));
        // Reading the reason also clears it, so the second call gives NONE.
        Assert.Equal(ClientDisconnectReason.VERSION_MISMATCH, old.Run(() => old.Controller.ConsumeDisconnectReason()));
        Assert.Equal(ClientDisconnectReason.NONE, old.Run(() => old.Controller.ConsumeDisconnectReason()));
        Assert.False(old.IsClient);
        Assert.Equal(2, host.Controller.Connections.Count);
        Assert.All(host.Controller.Connections, c => Assert.True(c.IsAuthenticated));
        // A refused version is an expected outcome: no device, the refused phone included, may log
        // it as an error.
        foreach (var d in party.Harness.Devices) d.AssertNoErrors();
    }

    /// <summary>
    /// Versions are compared exactly, with no trimming and no folding of case: a trailing space or
    /// a different capital is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0", true)]
    [InlineData("1.0", "1.0 ", false)]
    [InlineData("build-a", "Build-A", false)]
    [InlineData("", "", true)]
    [InlineData("", "1.0", false)]
    public void Versions_pass_only_when_equal_to_the_letter(string hostVersion, string phoneVersion, bool passes)
    {
        using var party = new NetParty();
        var host = party.Host(hostVersion);
        var phone = party.Phone(phoneVersion);
        bool? verdict = null;
        phone.Run(() => phone.OnResponse((r, _) => verdict = r.Passed));
        party.StartServer(host);
        party.StartClient(phone);
        party.Harness.RunUntilOrFail(() => verdict is not null, "answered");
        Assert.Equal(passes, verdict);
        // The answer arrives before a refused phone is cut off, so a few more frames pass before
        // the test looks at whether the phone is still a client.
        party.Harness.RunFrames(3);
        Assert.Equal(passes, phone.IsClient);
    }

    [Fact]
    public void A_phone_receives_the_hosts_broadcasts_only_after_its_passed_answer()
    {
        using var party = new NetParty();
        var host = party.Host();
        var phone = party.Phone();
        // Both handlers write to one list, so the order in which answer and notes arrived can be
        // read from it.
        var events = new List<string>();
        phone.Run(() => phone.OnResponse((r, _) => events.Add("response " + r.Passed)));
        phone.Run(() => phone.Controller.AddListener_ServerToClientBroadcast<NoteNetMessage>((m, _) => events.Add("note")));
        party.StartServer(host);
        party.StartClient(phone);
        for (var i = 0; i < 10; i++)
        {
            // The host broadcasts every frame, from before the phone is even connected.
            host.Run(() => host.Controller.BroadcastFromServerToClients(new NoteNetMessage(i, null)));
            party.Harness.Frame();
        }
        // The host was sending from the first frame, so an answer in first place proves that the
        // notes sent before admission did not reach the phone. The check for a note afterwards
        // makes sure that broadcasts did get through in the end.
        Assert.Equal("response True", events[0]);
        Assert.Contains("note", events);
    }

    [Fact]
    public void A_phone_that_never_sends_its_version_is_disconnected_after_ten_seconds_of_unscaled_time()
    {
        using var party = new NetParty();
        var host = party.Host();
        var silent = party.Phone(withAuthenticator: false);
        party.StartServer(host);
        // Paused game time must not hold the handshake open.
        host.Run(() => Lounge.Engine.Time.TimeScale = 0);
        party.StartClient(silent);
        party.Harness.RunUntilOrFail(() => host.Controller.Connections.Count == 1, "connected");
        // The phone is still connected after 9.5 s, and one more second carries the clock past the
        // limit of ten. The wait that follows leaves frames for the disconnect to reach the phone.
        party.Harness.AdvanceSeconds(9.5);
        Assert.True(silent.IsClient);
        party.Harness.AdvanceSeconds(1);
        party.Harness.RunUntilOrFail(() => !silent.IsClient, "silent phone disconnected");
        Assert.True(host.Device.Log.Contains(string.Format(OnlineVersionAuthenticator.HandshakeTimeoutWarning, 0, 10), LogLevel.Warning));
        Assert.Empty(host.Controller.Connections);
    }

    [Fact]
    public void A_second_version_message_from_an_admitted_phone_disconnects_it_without_an_answer()
    {
        using var party = new NetParty();
        var host = party.Host();
        var phone = party.Phone();
        var answers = 0;
        phone.Run(() => phone.OnResponse((_, _) => answers++));
        party.StartServer(host);
        party.StartClient(phone);
        party.Harness.RunUntilOrFail(() => phone.Manager.ClientManager.Connection.IsAuthenticated, "admitted");
        // The repeated version is the correct one, so it is the repetition after admission, not
        // the content, that gets the phone disconnected.
        phone.Run(() => phone.Manager.ClientManager.Broadcast(new OnlineVersionBroadcast(NetParty.Version)));
        party.Harness.RunUntilOrFail(() => !phone.IsClient, "disconnected");
        // The single answer belongs to the first handshake. As the second message gets none, the
        // phone has no reason to report and gives NONE.
        Assert.Equal(1, answers);
        Assert.Equal(ClientDisconnectReason.NONE, phone.Run(() => phone.Controller.ConsumeDisconnectReason()));
    }

    [Fact]
    public void The_host_password_serves_the_host_devices_own_client_and_no_other_device_of_the_process()
    {
        using var party = new NetParty();
        var host = party.Host();
        var phone = party.Phone();
        // Built without an authenticator, so it sends nothing by itself and the test can speak the
        // handshake for it.
        var forger = NetStack.Create(party.Harness.AddPhone("forger"), new InProcessTransport(party.Hub), NetParty.Version, withAuthenticator: false);
        var versionsSeen = new List<string?>();
        party.StartServer(host);
        host.Run(() =>
        {
            host.Manager.Messages.Register<OnlineVersionBroadcast>();
            // Listens for version messages on the host beside the authenticator. Authentication is
            // not required here because a version arrives before its sender is admitted; with the
            // requirement the list could stay empty for the wrong reason.
            host.Manager.ServerManager.RegisterBroadcast<OnlineVersionBroadcast>((_, m, _) => versionsSeen.Add(m.Version), requireAuthentication: false);
        });

        // The host device's own client: the host password, no version.
        party.StartClient(host);
        party.Harness.RunUntilOrFail(() => host.Manager.ClientManager.Connection.IsAuthenticated, "own client admitted");
        Assert.Empty(versionsSeen);
        Assert.True(host.Manager.ServerManager.Clients.Values.Single().IsLocalClient);

        // A phone in the same process has no server of its own: it sends its version.
        party.StartClient(phone);
        party.Harness.RunUntilOrFail(() => phone.Manager.ClientManager.Connection.IsAuthenticated, "phone admitted");
        Assert.Equal([NetParty.Version], versionsSeen);

        // A guessed password is refused like a wrong version.
        bool? verdict = null;
        forger.Run(() =>
        {
            // With no authenticator on this stack, the test registers the password and answer
            // messages itself before it sends one and listens for the other.
            forger.Manager.Messages.Register<HostPasswordBroadcast>();
            forger.Manager.Messages.Register<ResponseBroadcast>();
            forger.Manager.ClientManager.RegisterBroadcast<ResponseBroadcast>((r, _) => verdict = r.Passed);
            // The guess goes out as soon as the connection has started, since a broadcast needs a
            // started client.
            forger.Manager.ClientManager.OnClientConnectionState += s =>
            {
                if (s.ConnectionState == LocalConnectionState.Started) forger.Manager.ClientManager.Broadcast(new HostPasswordBroadcast(new string('A', 64)));
            };
        });
        party.StartClient(forger);
        party.Harness.RunUntilOrFail(() => verdict is not null && !forger.IsClient, "forger refused");
        Assert.False(verdict);
        // The host device's own client is still the only one marked local, so the guess gained the
        // forger nothing.
        Assert.Single(host.Manager.ServerManager.Clients.Values, c => c.IsLocalClient);
    }

    /// <summary>
    /// The first byte is twice the number of UTF-8 bytes that follow: three for "1.2" give 0x06,
    /// and the two of "é" give 0x04, so bytes are counted, not characters. Null has a prefix of its
    /// own, 0x01, and therefore reads back as null.
    /// </summary>
    [Theory]
    [InlineData("1.2", new byte[] { 0x06, 0x31, 0x2E, 0x32 })]
    [InlineData("", new byte[] { 0x00 })]
    [InlineData(null, new byte[] { 0x01 })]
    [InlineData("é", new byte[] { 0x04, 0xC3, 0xA9 })]
    public void OnlineVersionBroadcast_is_the_version_string_alone(string? version, byte[] bytes)
    {
        var w = new NetWriter();
        OnlineVersionBroadcast.Write(w, new OnlineVersionBroadcast(version));
        Assert.Equal(bytes, w.ToArray());
        // Reads from the expected bytes rather than the writer's output, so reader and writer are
        // each held to the format and cannot agree on a wrong one.
        var r = new NetReader(bytes);
        Assert.Equal(version, OnlineVersionBroadcast.Read(ref r).Version);
    }

    /// <summary>
    /// The message body is the flag alone, with no length or type in front of it, so an extra field
    /// would change the format and fail here.
    /// </summary>
    [Theory]
    [InlineData(true, 0x01)]
    [InlineData(false, 0x00)]
    public void ResponseBroadcast_is_one_byte(bool passed, byte b)
    {
        var w = new NetWriter();
        ResponseBroadcast.Write(w, new ResponseBroadcast(passed));
        Assert.Equal(new[] { b }, w.ToArray());
    }
}
