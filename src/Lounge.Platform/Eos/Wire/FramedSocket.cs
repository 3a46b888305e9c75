using System.Buffers;
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Collections.Concurrent;
using Lounge.Platform.Eos.Sdk.Auth;
namespace Lounge.Platform.Eos.Wire;

/// <summary>One frame's payload, valid only during the call.</summary>
internal delegate void FrameHandler(ReadOnlySpan<byte> payload);

/// <summary>
/// A TCP connection carrying length-prefixed frames (4-byte big-endian length, then the payload). A background
/// thread reads. Sends are queued; the sender that finds no write in progress writes what the kernel takes at once
/// itself (no thread hand-off on the way out) and leaves a write that would wait to a continuation, so no caller
/// ever blocks on the network. <c>onClosed</c> is raised exactly once, with the reason, on whichever thread noticed
/// the end. Frames on the way out and the frame being read sit in pooled buffers: a steady stream allocates nothing.
/// </summary>
internal sealed class FramedSocket
{
    /// <summary>Bytes queued for sending beyond which the peer counts as stalled and the connection is closed.</summary>
    public const long MaxQueuedBytes = 16L << 20;

    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(2);

    /// <summary>Frames up to this size, prefix included, travel in pooled buffers (and are read into a kept one).</summary>
    private const int PooledFrameBytes = 16 * 1024;

    /// <summary>Frames up to this size are written by their sender when the kernel has room; larger ones by a writer thread.</summary>
    private const int InlineFrameBytes = 8 * 1024;

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly int _maxFrameBytes;
    private readonly ConcurrentQueue<Outgoing> _outgoing = new();
    private FrameHandler? _onFrame;
    private Action<string>? _onClosed;
    private long _queuedBytes;
    private int _writing;
    private int _closed;
    private string? _closeAfterFlush;
    private int _readLimit;

    public FramedSocket(Socket socket, int maxFrameBytes)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _maxFrameBytes = maxFrameBytes;
        _readLimit = maxFrameBytes;
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>The longest frame read, at most the limit given at construction; a server keeps it small until hello.</summary>
    public int ReadLimit
    {
        get => Volatile.Read(ref _readLimit);
        set => Volatile.Write(ref _readLimit, Math.Clamp(value, 1, _maxFrameBytes));
    }

    /// <summary>
    /// Starts reading and writing. <paramref name="onFrame"/> runs on the reader thread; an exception from it closes
    /// the connection with the exception's message (a malformed frame).
    /// </summary>
    public void Start(FrameHandler onFrame, Action<string> onClosed, string threadName)
    {
        _onFrame = onFrame;
        _onClosed = onClosed;
        new Thread(ReadLoop) { IsBackground = true, Name = threadName }.Start();
        Pump();
    }

    /// <summary>Queues one frame; false when the connection is closed or the frame too large to send.</summary>
    public bool Send(ReadOnlySpan<byte> payload)
    {
        if (IsClosed || Volatile.Read(ref _closeAfterFlush) is not null) return false;
        if (payload.Length == 0 || payload.Length > _maxFrameBytes) return false;
        // Small frames, the steady traffic, in pooled buffers; a large one is rare and not kept.
        var pooled = 4 + payload.Length <= PooledFrameBytes;
        var frame = new Outgoing(pooled ? ArrayPool<byte>.Shared.Rent(4 + payload.Length) : new byte[4 + payload.Length], 4 + payload.Length, pooled);
        BinaryPrimitives.WriteInt32BigEndian(frame.Buffer, payload.Length);
        payload.CopyTo(frame.Buffer.AsSpan(4));
        if (Interlocked.Add(ref _queuedBytes, frame.Length) > MaxQueuedBytes)
        {
            if (pooled) ArrayPool<byte>.Shared.Return(frame.Buffer);
            CloseLater("the peer does not read (send queue full)");
            return false;
        }
        _outgoing.Enqueue(frame);
        if (_onClosed is not null) Pump();
        return true;
    }

    /// <summary>Sends what is queued (for at most two seconds) and then closes.</summary>
    public void CloseAfterFlush(string reason)
    {
        if (Interlocked.CompareExchange(ref _closeAfterFlush, reason, null) is not null) return;
        _ = Task.Delay(FlushLimit).ContinueWith(_ => Close(reason + " (the send did not finish in time)"), TaskScheduler.Default);
        Pump();
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        // Left to the collector: a writer may still hold the frame at the head.
        _outgoing.Clear();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
        _stream.Dispose();
        _onClosed?.Invoke(reason);
    }

    private void ReadLoop()
    {
        var header = new byte[4];
        // Kept for frames up to the pooled size; a larger frame is read into an array of its own.
        var kept = new byte[PooledFrameBytes];
        try
        {
            while (!IsClosed)
            {
                if (_stream.ReadAtLeast(header, 4, throwOnEndOfStream: false) < 4)
                {
                    Close("the connection was closed by the other end");
                    return;
                }
                var length = BinaryPrimitives.ReadInt32BigEndian(header);
                var limit = ReadLimit;
                if (length <= 0 || length > limit)
                {
                    Close($"malformed frame: length {length} is outside 1 to {limit}");
                    return;
                }
                var payload = length <= kept.Length ? kept : new byte[length];
                if (_stream.ReadAtLeast(payload.AsSpan(0, length), length, throwOnEndOfStream: false) < length)
                {
                    Close("the connection was closed by the other end inside a frame");
                    return;
                }
                try
                {
                    _onFrame!(payload.AsSpan(0, length));
                }
                catch (EosProtocolException e)
                {
                    Close("malformed frame: " + e.Message);
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            Close("the connection failed: " + e.Message);
        }
        catch (Exception e)
        {
            Close("the connection was closed after an internal error: " + e.Message);
        }
    }

    /// <summary>
    /// Writes queued frames while this thread holds the turn, as long as the kernel takes each at once; a frame
    /// that might wait (a large one, or a full send buffer) goes to a writer thread of its own, which waits for the
    /// peer. Every operation on the socket is synchronous: the reader then wakes straight from the kernel.
    /// </summary>
    private void Pump()
    {
        while (Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
        {
            while (_outgoing.TryPeek(out var frame))
            {
                if (IsClosed) return;
                if (frame.Length > InlineFrameBytes || !Writable())
                {
                    new Thread(Drain) { IsBackground = true, Name = "EOS framed writer" }.Start();
                    return;
                }
                _outgoing.TryDequeue(out _);
                if (!Write(frame)) return;
            }
            Volatile.Write(ref _writing, 0);
            // A frame queued after the last look finds the turn taken, so look again once it is free.
            if (_outgoing.IsEmpty) break;
        }
        if (Volatile.Read(ref _closeAfterFlush) is { } reason && _outgoing.IsEmpty && Volatile.Read(ref _writing) == 0) CloseLater(reason);
    }

    private bool Writable()
    {
        try
        {
            return _socket.Poll(0, SelectMode.SelectWrite);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    private bool Write(Outgoing frame)
    {
        try
        {
            _stream.Write(frame.Buffer, 0, frame.Length);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            CloseLater("the connection failed while sending: " + e.Message);
            return false;
        }
        Interlocked.Add(ref _queuedBytes, -frame.Length);
        if (frame.Pooled) ArrayPool<byte>.Shared.Return(frame.Buffer);
        return true;
    }

    private readonly record struct Outgoing(byte[] Buffer, int Length, bool Pooled);

    /// <summary>Writes the queue on the writer thread, holding the turn, then hands it back.</summary>
    private void Drain()
    {
        while (_outgoing.TryDequeue(out var frame))
        {
            if (IsClosed || !Write(frame)) return;
        }
        Volatile.Write(ref _writing, 0);
        Pump();
    }

    // The pump runs inside senders, some under their owner's lock: the owner's clean-up must not run in there.
    private void CloseLater(string reason) => ThreadPool.QueueUserWorkItem(_ => Close(reason));
}
