/*
 * Checks who receives a typed broadcast in either direction, using a host, two admitted phones and
 * one that is connected but never admitted. Party builds and connects these four stacks, and each
 * phone records the notes it gets in Received. A test sends inside a device's Run scope, runs
 * three frames for delivery, then compares the recorded notes and the error log. Each test
 * disposes the party itself through its using block.
 */
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Platform.Networking;

namespace Lounge.Tests.Net;

public sealed class TypedBroadcastTests
{
    /// <summary>
    /// Returns the party undisposed, so the caller owns it and must dispose it.
    /// </summary>
    private static (NetParty party, NetStack host, NetStack a, NetStack b, NetStack waiting) Party()
    {
        var party = new NetParty();
        var host = party.Host();
        var a = party.Phone();
        var b = party.Phone();
        // Without an authenticator this phone never sends its version: connected, never admitted.
        var waiting = party.Phone(withAuthenticator: false);
        foreach (var p in new[] { a, b, waiting }) p.ListenForNotes();
        party.StartServer(host);
        foreach (var p in new[] { a, b, waiting }) party.StartClient(p);
        // A count of 3 includes the waiting phone: the host keeps a record of a connection before
        // it is admitted. Without this condition a test could start before that phone had
        // connected at all, and its empty list would prove nothing.
        party.Harness.RunUntilOrFail(() => a.Manager.ClientManager.Connection.IsAuthenticated && b.Manager.ClientManager.Connection.IsAuthenticated
            && host.Controller.Connections.Count == 3, "two admitted, one waiting");
        return (party, host, a, b, waiting);
    }

    /// <summary>
    /// Finds the host's record of a phone by the client id the phone itself was given. Single
    /// throws if there is no such record or more than one, so call it only once the phone is
    /// connected.
    /// </summary>
    private static ZNetNetworkConnection RecordOf(NetStack host, NetStack phone) =>
        host.Controller.Connections.Single(c => c.ConnectionId == phone.Manager.ClientManager.Connection.ClientId);

    [Fact]
    public void A_missing_or_empty_target_list_reaches_every_admitted_phone_and_no_waiting_one()
    {
        var (party, host, a, b, waiting) = Party();
        using (party)
        {
            host.Run(() =>
            {
                host.Controller.BroadcastFromServerToClients(new NoteNetMessage(1, null));
                host.Controller.BroadcastFromServerToClients(new NoteNetMessage(2, null), []);
            });
            party.Harness.RunFrames(3);
            Assert.Equal(["note 1", "note 2"], a.Received);
            Assert.Equal(["note 1", "note 2"], b.Received);
            Assert.Empty(waiting.Received);
        }
    }

    [Fact]
    public void Targets_get_the_message_once_and_unknown_targets_are_logged_and_skipped()
    {
        var (party, host, a, b, _) = Party();
        using (party)
        {
            var ra = RecordOf(host, a);
            host.Run(() =>
            {
                // A phone listed twice gets note 3 once. A list holding only null is not an empty
                // list: the null is logged as id -1 and note 4 goes to nobody. With an unknown id
                // beside a known one, 77 is logged and note 5 still reaches the known phone.
                host.Controller.BroadcastFromServerToClients(new NoteNetMessage(3, null), [ra, ra]);
                host.Controller.BroadcastFromServerToClients(new NoteNetMessage(4, null), [null]);
                host.Controller.BroadcastFromServerToClients(new NoteNetMessage(5, null), [new ZNetNetworkConnection { ConnectionId = 77 }, ra]);
            });
            party.Harness.RunFrames(3);
            Assert.Equal(["note 3", "note 5"], a.Received);
            Assert.Empty(b.Received);
            Assert.True(host.Device.Log.Contains("[MultiplayerNetworkProvider.BroadcastFromServerToClients] Could not find client with id -1", LogLevel.Error));
            Assert.True(host.Device.Log.Contains("[MultiplayerNetworkProvider.BroadcastFromServerToClients] Could not find client with id 77", LogLevel.Error));
        }
    }

    [Fact]
    public void Phone_broadcasts_reach_the_hosts_handlers_with_the_sender_until_they_are_removed()
    {
        var (party, host, a, _, waiting) = Party();
        using (party)
        {
            var got = new List<(int, int)>();
            // The handler is kept in a variable because the same delegate has to be passed again
            // to remove it.
            ServerBroadcastHandler<NoteNetMessage> handler = (c, m, _) => got.Add((c.ClientId, m.Number));
            host.Run(() => host.Controller.AddListener_ClientToServerBroadcast(handler));
            a.Run(() => a.Controller.BroadcastFromClientToServer(new NoteNetMessage(8, "x")));
            // Sent through the client manager directly, from a phone the host has not admitted.
            // Note 9 must not reach the handler, so the only entry expected is note 8 with the
            // sender's id.
            waiting.Run(() => waiting.Manager.ClientManager.Broadcast(new NoteNetMessage(9, "not admitted")));
            party.Harness.RunFrames(3);
            host.Run(() => host.Controller.RemoveListener_ClientToServerBroadcast(handler));
            a.Run(() => a.Controller.BroadcastFromClientToServer(new NoteNetMessage(10, "x")));
            party.Harness.RunFrames(3);
            Assert.Equal([(a.Manager.ClientManager.Connection.ClientId, 8)], got);
        }
    }

    [Fact]
    public void A_broadcast_in_the_wrong_role_logs_the_type_and_sends_nothing()
    {
        var (party, host, a, _, _) = Party();
        using (party)
        {
            var got = 0;
            // This counter would show the host's own misdirected message if it were delivered
            // after all, just as the phone's Received list would show the other one.
            host.Run(() => host.Controller.AddListener_ClientToServerBroadcast<NoteNetMessage>((_, _, _) => got++));
            a.Run(() => a.Controller.BroadcastFromServerToClients(new NoteNetMessage(1, null)));
            host.Run(() => host.Controller.BroadcastFromClientToServer(new NoteNetMessage(2, null)));
            party.Harness.RunFrames(3);
            Assert.Equal(0, got);
            Assert.Empty(a.Received);
            Assert.True(a.Device.Log.Contains("[ZNetNetworkController.BroadcastFromServerToClients] Aborting: not a server. Message Type: NoteNetMessage", LogLevel.Error));
            Assert.True(host.Device.Log.Contains("[ZNetNetworkController.BroadcastFromClientToServer] Aborting: not a client. Message Type: NoteNetMessage", LogLevel.Error));
        }
    }
}
