/*
 * Exercises FramedSocket over loopback TCP, with either a second FramedSocket or a plain socket at
 * the far end. On the wire a frame is a four-byte big-endian length followed by that many payload
 * bytes; ReadFrame parses this by hand, so those tests do not lean on the receiving half of the
 * code they check. Closing is reported through a callback that is given the reason, which Pair
 * collects in a concurrent queue for the tests to poll.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Tests.Eos;

/// <summary>The framed connection's sending: order across senders, a peer that stops reading, a close after flush.</summary>
public sealed class FramedSocketTests
{
    /// <summary>
    /// One thread can set up both ends because the listening backlog completes the connection
    /// before AcceptSocket is called. Disposing the listener on return leaves the accepted socket
    /// open.
    /// </summary>
    private static (FramedSocket Sender, Socket Peer, ConcurrentQueue<string> Closed) Pair()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var peer = new Socket(SocketType.Stream, ProtocolType.Tcp);
        peer.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var closed = new ConcurrentQueue<string>();
        var sender = new FramedSocket(listener.AcceptSocket(), 1 << 16);
        sender.Start(_ => { }, closed.Enqueue, "framed test");
        return (sender, peer, closed);
    }

    /// <summary>
    /// Returns null when the stream ends before a new frame, since Receive then gives 0 bytes. The
    /// payload is gathered in a loop because TCP may hand over fewer bytes than asked for.
    /// </summary>
    private static byte[]? ReadFrame(Socket peer)
    {
        var header = new byte[4];
        if (peer.Receive(header, 0, 4, SocketFlags.None) == 0) return null;
        var payload = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
        for (var at = 0; at < payload.Length;) at += peer.Receive(payload, at, payload.Length - at, SocketFlags.None);
        return payload;
    }

    /// <summary>Frames of every size, around the kept read buffer's and the pooled send buffers' sizes, read back whole and in order.</summary>
    [Fact]
    public void Frames_small_and_large_between_two_framed_ends_arrive_whole_and_in_order()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var client = new Socket(SocketType.Stream, ProtocolType.Tcp);
        client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var sender = new FramedSocket(client, 1 << 20);
        var receiver = new FramedSocket(listener.AcceptSocket(), 1 << 20);
        var received = new ConcurrentQueue<byte[]>();
        // The payload is copied inside the handler, so the queued bytes do not depend on the
        // receiver's buffer after the call returns.
        receiver.Start(payload => received.Enqueue(payload.ToArray()), _ => { }, "framed reader");
        sender.Start(_ => { }, _ => { }, "framed sender");
        // With its four-byte header, a payload of 16 * 1024 - 4 takes exactly 16,384 bytes on the
        // wire, and 16 * 1024 - 3 takes one more. Small frames after large ones would reveal
        // leftover bytes.
        int[] sizes = [1, 16 * 1024 - 4, 16 * 1024 - 3, 16 * 1024, 16 * 1024 + 1, 300, 200_000, 7];
        // Frame i starts at byte value i and steps by 7 modulo 256, so frame 2 begins 2, 9, 16,
        // and swapped or shifted data shows up.
        var frames = sizes.Select((size, i) => Enumerable.Range(0, size).Select(b => (byte)(b * 7 + i)).ToArray()).ToArray();

        foreach (var frame in frames) Assert.True(sender.Send(frame));

        var watch = Stopwatch.StartNew();
        while (received.Count < frames.Length && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.Equal(frames, received.ToArray());
        sender.Close("done");
        receiver.Close("done");
    }

    [Fact]
    public void Frames_from_many_threads_all_arrive_each_threads_in_its_order()
    {
        const int threads = 4, frames = 3000;
        var (sender, peer, _) = Pair();
        using var _ = peer;
        peer.ReceiveTimeout = 10_000;
        var senders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                // Bytes 0 to 3 carry the thread's number and bytes 4 to 7 its own counter.
                var payload = new byte[8];
                BinaryPrimitives.WriteInt32BigEndian(payload, t);
                BinaryPrimitives.WriteInt32BigEndian(payload.AsSpan(4), i);
                Assert.True(sender.Send(payload));
            }
        })).ToList();
        senders.ForEach(s => s.Start());

        // Holds the counter expected next from each thread. Frames of different threads may
        // interleave, but a gap, repeat or swap within one thread fails at once.
        var next = new int[threads];
        for (var n = 0; n < threads * frames; n++)
        {
            var frame = ReadFrame(peer)!;
            var t = BinaryPrimitives.ReadInt32BigEndian(frame);
            Assert.Equal(next[t]++, BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(4)));
        }
        senders.ForEach(s => s.Join());
        sender.Close("done");
    }

    [Fact]
    public void A_peer_that_stops_reading_never_holds_a_sender_and_is_closed_at_the_queue_bound()
    {
        var (sender, peer, closed) = Pair();
        using var _ = peer;
        var payload = new byte[60_000];
        var slowest = TimeSpan.Zero;
        var sent = 0L;
        // The peer reads nothing, so unsent bytes pile up. The cap of four times the bound ends
        // the test even if the connection is not closed.
        while (closed.IsEmpty && sent < 4 * FramedSocket.MaxQueuedBytes)
        {
            var watch = Stopwatch.StartNew();
            if (!sender.Send(payload)) break;
            slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
            sent += payload.Length;
        }

        // The close callback may come after Send has returned false, so it is waited for.
        Assert.True(SpinWait.SpinUntil(() => !closed.IsEmpty, 5000));
        Assert.Contains("send queue full", Assert.Single(closed), StringComparison.Ordinal);
        // The range is loose because sent also counts bytes the operating system's socket buffers
        // took, which are no longer in the queue.
        Assert.InRange(sent, FramedSocket.MaxQueuedBytes / 2, 2 * FramedSocket.MaxQueuedBytes);
        Assert.True(slowest < TimeSpan.FromMilliseconds(500), $"a send took {slowest.TotalMilliseconds:0} ms");
    }

    [Fact]
    public void A_close_after_flush_delivers_what_was_queued_and_then_ends()
    {
        var (sender, peer, closed) = Pair();
        using var _ = peer;
        peer.ReceiveTimeout = 10_000;
        for (var i = 0; i < 200; i++) sender.Send(new byte[1000]);
        sender.CloseAfterFlush("bye");
        // A new frame is refused as soon as the close is requested, while the 200 earlier ones
        // must still go out.
        Assert.False(sender.Send([1]));

        var frames = 0;
        while (ReadFrame(peer) is { Length: 1000 }) frames++;
        Assert.Equal(200, frames);
        Assert.True(SpinWait.SpinUntil(() => !closed.IsEmpty, 5000));
        Assert.Equal("bye", Assert.Single(closed));
    }
}
