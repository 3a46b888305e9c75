using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;
using Lounge.Platform.Eos.Sdk.Auth;
namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// A TCP connection carrying length-prefixed frames (4-byte big-endian length, then the payload). A background
/// thread reads; sends are queued and written by a background task, so no caller ever blocks on the network.
/// <c>onClosed</c> is raised exactly once, with the reason, on whichever thread noticed the end.
/// </summary>
internal sealed class FramedSocket
{
    /// <summary>Bytes queued for sending beyond which the peer counts as stalled and the connection is closed.</summary>
    public const long MaxQueuedBytes = 16L << 20;

    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly int _maxFrameBytes;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private Action<byte[]>? _onFrame;
    private Action<string>? _onClosed;
    private long _queuedBytes;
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
    public void Start(Action<byte[]> onFrame, Action<string> onClosed, string threadName)
    {
        _onFrame = onFrame;
        _onClosed = onClosed;
        new Thread(ReadLoop) { IsBackground = true, Name = threadName }.Start();
        _ = Task.Run(WriteLoopAsync);
    }

    /// <summary>Queues one frame; false when the connection is closed or the frame too large to send.</summary>
    public bool Send(byte[] payload)
    {
        if (IsClosed || Volatile.Read(ref _closeAfterFlush) is not null) return false;
        if (payload.Length == 0 || payload.Length > _maxFrameBytes) return false;
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        if (Interlocked.Add(ref _queuedBytes, frame.Length) > MaxQueuedBytes)
        {
            // Closing here could run the owner's clean-up inside its own send: do it off this thread.
            ThreadPool.QueueUserWorkItem(_ => Close("the peer does not read (send queue full)"));
            return false;
        }
        return _outgoing.Writer.TryWrite(frame);
    }

    /// <summary>Sends what is queued (for at most two seconds) and then closes.</summary>
    public void CloseAfterFlush(string reason)
    {
        if (Interlocked.CompareExchange(ref _closeAfterFlush, reason, null) is null) _outgoing.Writer.TryComplete();
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _outgoing.Writer.TryComplete();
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
                var payload = new byte[length];
                if (_stream.ReadAtLeast(payload, length, throwOnEndOfStream: false) < length)
                {
                    Close("the connection was closed by the other end inside a frame");
                    return;
                }
                try
                {
                    _onFrame!(payload);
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

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                if (IsClosed) return;
                using var limit = Volatile.Read(ref _closeAfterFlush) is null ? null : new CancellationTokenSource(FlushLimit);
                await _stream.WriteAsync(frame, limit?.Token ?? default).ConfigureAwait(false);
                Interlocked.Add(ref _queuedBytes, -frame.Length);
            }
            if (Volatile.Read(ref _closeAfterFlush) is { } reason) Close(reason);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            Close("the connection failed while sending: " + e.Message);
        }
    }
}
