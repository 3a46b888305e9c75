/*
 * Feeds hand-built bytes to either side of a connected pair and checks that bad input is dropped,
 * logged and eventually ends the connection, without harming good traffic. Connected supplies the
 * pair with a recording handler at both ends; tests then send raw bytes through the transport,
 * beneath the message layer, or send valid messages whose handlers throw or refuse them. Two
 * limits are covered and they trip differently: malformed messages disconnect on reaching their
 * limit, refused ones on exceeding theirs within a second.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Tests.Networking;

public sealed class MalformedInputTests
{
    /// <summary>
    /// Derived from the type's name with no registry instance, so the static rows below can build
    /// frames before a rig exists.
    /// </summary>
    private static readonly ushort TestId = MessageRegistry.IdOf(nameof(TestMessage));

    /// <summary>A broadcast frame of TestMessage around the given field bytes.</summary>
    private static byte[] Frame(params byte[] fields) => [1, (byte)TestId, (byte)(TestId >> 8), .. fields];

    /// <summary>
    /// Rows pair a label, used as the failure message, with the bytes to send. Frame puts the kind
    /// byte and the id, low byte first, ahead of the fields. The unknown type changes just the low
    /// id byte; if that is 255 it wraps to 0, which still differs from TestId. Rows about size take
    /// their lengths from NetLimits and so follow a change of the limits.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "empty", [] },
        { "unknown kind", [0xEE, 1, 2] },
        { "truncated header", [1, (byte)TestId] },
        { "unknown message type", [1, (byte)(TestId + 1), (byte)(TestId >> 8), 0, 0, 0] },
        { "truncated fields", Frame(0x02) },
        { "varint longer than 5 bytes", Frame(0x80, 0x80, 0x80, 0x80, 0x80, 0x01, 0x00, 0x00) },
        { "string over the bound", Frame([0x00, 0x00, .. Varint(NetLimits.MaxStringBytes + 1), .. new byte[NetLimits.MaxStringBytes + 1]]) },
        { "string longer than the data", Frame(0x00, 0x00, 0x08, 0x61) },
        { "bytes left over", Frame(0x00, 0x00, 0x00, 0x00) },
        { "oversized message", Frame([0x00, 0x00, 0x00, .. new byte[NetLimits.MaxMessageBytes]]) },
    };

    /// <summary>
    /// Encodes with the real NetWriter, so the length placed before the oversized string has the
    /// format the reader expects and the row fails on the bound itself.
    /// </summary>
    private static byte[] Varint(int value)
    {
        var w = new NetWriter();
        w.WriteInt32(value);
        return w.ToArray();
    }

    /// <summary>
    /// Handlers are registered before returning, so nothing a test sends can arrive ahead of them.
    /// The caller disposes the rig.
    /// </summary>
    private static (NetRig rig, NetDevice host, NetDevice phone, List<TestMessage> hostGot, List<TestMessage> phoneGot) Connected()
    {
        var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        var hostGot = new List<TestMessage>();
        var phoneGot = new List<TestMessage>();
        host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, m, _) => hostGot.Add(m)));
        phone.Run(() => phone.Client.RegisterBroadcast<TestMessage>((m, _) => phoneGot.Add(m)));
        return (rig, host, phone, hostGot, phoneGot);
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_malformed_message_from_a_client_is_dropped_with_a_warning_and_the_client_stays(string what, byte[] bytes)
    {
        var (rig, host, phone, hostGot, _) = Connected();
        using (rig)
        {
            // Goes straight to the transport, so the bytes arrive exactly as listed instead of
            // being produced by the message writer.
            phone.Run(() => phone.Manager.Transport!.SendToServer(bytes, Channel.Reliable));
            // Follows the garbage on the same connection. Its arrival shows that the bad message
            // was dropped alone and reading went on.
            phone.Run(() => phone.Client.Broadcast(new TestMessage(1, 2, "after")));
            rig.Harness.RunFrames(3);
            // The first client has id 0. Just the start of the line is compared, because the
            // reason after the colon differs from row to row.
            Assert.True(host.Device.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[ServerManager] Dropped a malformed message from client 0:", StringComparison.Ordinal)), what);
            Assert.Equal([new TestMessage(1, 2, "after")], hostGot);
            Assert.True(phone.Manager.IsClientStarted);
            host.Device.AssertNoErrors();
        }
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_malformed_message_from_the_server_is_dropped_with_a_warning_and_the_client_stays(string what, byte[] bytes)
    {
        var (rig, host, phone, _, phoneGot) = Connected();
        using (rig)
        {
            // The same check in the other direction, with 0 as the id of the sole client.
            host.Run(() => host.Manager.Transport!.SendToClient(0, bytes, Channel.Reliable));
            host.Run(() => host.Server.Broadcast(new TestMessage(3, 4, "after")));
            rig.Harness.RunFrames(3);
            Assert.True(phone.Device.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[ClientManager] Dropped a malformed message from the server:", StringComparison.Ordinal)), what);
            Assert.Equal([new TestMessage(3, 4, "after")], phoneGot);
            Assert.True(phone.Manager.IsClientStarted);
        }
    }

    [Fact]
    public void A_client_that_keeps_sending_garbage_is_disconnected()
    {
        var (rig, host, phone, _, _) = Connected();
        using (rig)
        {
            // Stops one short of the limit, and the frames after it let the host process these
            // messages before the client is checked. The next single message then reaches the
            // limit and must end the connection.
            for (var i = 0; i < NetLimits.MaxMalformedMessages - 1; i++)
                phone.Run(() => phone.Manager.Transport!.SendToServer([0xEE], Channel.Reliable));
            rig.Harness.RunFrames(3);
            Assert.True(phone.Manager.IsClientStarted);
            phone.Run(() => phone.Manager.Transport!.SendToServer([0xEE], Channel.Reliable));
            rig.Harness.RunUntilOrFail(() => !phone.Manager.IsClientStarted, "garbage sender disconnected");
            Assert.True(host.Device.Log.Contains($"[ServerManager] Client 0 sent {NetLimits.MaxMalformedMessages} malformed messages and is disconnected."));
            Assert.Empty(host.Server.Clients);
        }
    }

    [Fact]
    public void A_server_that_keeps_sending_garbage_is_left()
    {
        var (rig, host, phone, _, _) = Connected();
        using (rig)
        {
            // Here the messages have a plausible start, the broadcast kind followed by type id 0,
            // but no fields. They count toward the limit just like an unknown kind does.
            for (var i = 0; i < NetLimits.MaxMalformedMessages; i++)
                host.Run(() => host.Manager.Transport!.SendToClient(0, [1, 0, 0], Channel.Reliable));
            rig.Harness.RunUntilOrFail(() => !phone.Manager.IsClientStarted, "client left the garbage server");
            Assert.True(phone.Device.Log.Contains($"[ClientManager] The server sent {NetLimits.MaxMalformedMessages} malformed messages: disconnecting."));
            // The client left by its own decision, so the host learns of it some frames later.
            rig.Harness.RunUntilOrFail(() => host.Server.Clients.Count == 0, "server saw the client go");
        }
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        var (rig, host, phone, hostGot, _) = Connected();
        using (rig)
        {
            // Sits between the recording handler from Connected and the counting one below, so
            // handlers on both sides of the failure are checked.
            host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, _, _) => throw new InvalidOperationException("boom")));
            var after = 0;
            host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, _, _) => after++));
            phone.Run(() => phone.Client.Broadcast(new TestMessage(5, 6, "x")));
            rig.Harness.RunFrames(3);
            Assert.Single(hostGot);
            Assert.Equal(1, after);
            Assert.True(host.Device.Log.Contains("[ServerManager] A handler of TestMessage failed: boom", LogLevel.Exception));
            Assert.True(phone.Manager.IsClientStarted);
        }
    }

    /// <summary>The server's close message, with the reason byte it may carry.</summary>
    public static TheoryData<string, byte[], bool, CloseReason> Closes => new()
    {
        { "no reason", [(byte)PacketKind.Close], true, CloseReason.None },
        { "bad input", [(byte)PacketKind.Close, (byte)CloseReason.BadInput], true, CloseReason.BadInput },
        { "a reason this side does not know", [(byte)PacketKind.Close, 0x77], true, (CloseReason)0x77 },
        { "bytes past the reason", [(byte)PacketKind.Close, 1, 2], false, CloseReason.None },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void A_close_from_the_server_stops_the_client_and_keeps_its_reason(string what, byte[] bytes, bool closes, CloseReason reason)
    {
        var (rig, host, phone, _, _) = Connected();
        using (rig)
        {
            var told = new List<CloseReason>();
            phone.Run(() => phone.Client.OnServerClosed += told.Add);
            host.Run(() => host.Manager.Transport!.SendToClient(0, bytes, Channel.Reliable));
            rig.Harness.RunFrames(3);
            // Exactly one of the two must hold: a valid close stops the client, while a close with
            // extra bytes is ignored and leaves it running.
            Assert.True(closes != phone.Manager.IsClientStarted, what);
            // An undefined reason is kept as received: 0x77 comes back as the same number, since
            // an enum can hold values it has no name for.
            Assert.Equal(reason, phone.Client.CloseReason);
            // The exact list also shows that the event is raised once for a close and not at all
            // for an ignored one.
            Assert.Equal(closes ? [reason] : [], told);
            Assert.Equal(closes, phone.Device.Log.Entries.Any(e => e.Message.StartsWith("[ClientManager] The server closed the connection", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_client_whose_messages_handlers_refuse_too_often_in_a_second_is_sent_away_with_bounded_lines()
    {
        var (rig, host, phone, _, _) = Connected();
        using (rig)
        {
            // These messages decode correctly; it is the handler that refuses the content. It does
            // not name the sender, yet the logged line ends with the client it came from.
            host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, m, _) =>
            {
                if (m.Text == "bad") OutsideInput.Refused(LogLevel.Error, "refused {0}", m.A);
            }));
            phone.Run(() =>
            {
                // Sends exactly the permitted number of refused messages in one go, so they fall
                // close together. The accepted message after them must not add to the count.
                for (var i = 0; i < NetLimits.MaxBadMessagesPerSecond; i++) phone.Client.Broadcast(new TestMessage(i, 0, "bad"));
                phone.Client.Broadcast(new TestMessage(0, 0, "fine"));
            });
            rig.Harness.RunFrames(3);
            Assert.True(phone.Manager.IsClientStarted);
            // The lines are capped while the refusals go on being counted, so a flood of bad
            // messages cannot flood the log as well.
            Assert.Equal(NetLimits.BadInputLinesPerWindow, host.Device.Log.Entries.Count(e => e.Message.StartsWith("refused ", StringComparison.Ordinal)));
            // One more refusal goes past the limit, which is what ends the connection; merely
            // reaching it did not.
            phone.Run(() => phone.Client.Broadcast(new TestMessage(99, 0, "bad")));
            rig.Harness.RunUntilOrFail(() => !phone.Manager.IsClientStarted, "refused client sent away");
            Assert.Equal(CloseReason.BadInput, phone.Client.CloseReason);
            var lines = host.Device.Log.Entries.Where(e => e.Message.StartsWith("refused ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
            Assert.Equal(NetLimits.BadInputLinesPerWindow + 1, lines.Count);
            // The extra line sums up what was held back: refusals in total, which is the limit
            // plus one, minus those already printed. With a limit of 10 and 3 printed lines it
            // would report 10 + 1 - 3 = 8. It quotes the latest refusal, number 99.
            Assert.Equal(LogRateLimiter.Summary("refused 99 [from client 0]", NetLimits.MaxBadMessagesPerSecond + 1 - NetLimits.BadInputLinesPerWindow, NetLimits.BadInputLogWindowSeconds), lines[^1]);
            Assert.True(host.Device.Log.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, ServerManager.BadInputKickText, 0, NetLimits.MaxBadMessagesPerSecond)));
        }
    }
}
