using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Net.Lan;

/// <summary>
/// The LAN discovery socket: bound to one port with broadcast allowed, it sends server records to a list of
/// addresses and, on its receiver thread (the only thread the system starts), queues the text of every datagram
/// under a lock for the main thread to take.
/// </summary>
public sealed class UdpConnection
{
    public const string ListenFailedError = "[UdpConnection.StartConnection] Failed to listen for UDP at port ";
    public const string OwnAddressFailedError = "[UdpConnection.StartConnection] The device's own address could not be found: {0}";
    public const string EmptyTargetWarning = "[UdpConnection.Send] ipAddress is null or empty at index {0}";
    public const string BadTargetWarning = "[UdpConnection.Send] Not an IPv4 address at index {0}: {1}";
    public const string SendFailedWarning = "[UdpConnection.Send] Sending to {0} failed: {1}";
    public const string NoOwnAddressWarning = "[UdpConnection.Send] The device's own address is unknown: nothing is advertised.";
    public const string SocketErrorLog = "[UdpConnection.ListenForMessages] Socket exception while receiving data from udp client: ";
    public const string ReceiveErrorLog = "[UdpConnection.ListenForMessages] Error receiving data from udp client: ";
    public const string MalformedWarning = "[UdpConnection.GetMessages] Skipped a datagram that is not a server record: {0}";
    public const string QueueFullWarning = "[UdpConnection.ListenForMessages] {0} datagrams were dropped: more than {1} datagrams or {2} bytes were waiting.";
    public const string OversizeWarning = "[UdpConnection.ListenForMessages] {0} datagrams were dropped: longer than {1} bytes.";
    public const string FieldTooLongWarning = "[UdpConnection.GetMessages] Skipped a datagram from {0}: its {1} is longer than {2} characters";
    public const string BadAddressWarning = "[UdpConnection.GetMessages] Skipped a datagram from {0}: it claims the address {1}";
    public const string MoreSkippedWarning = "[UdpConnection.GetMessages] {0} more datagrams were skipped in this pass.";

    /// <summary>Datagram texts kept between two drains; more are dropped, so a flood cannot fill the memory.</summary>
    public const int MaxQueuedMessages = 1024;

    /// <summary>Bytes of datagram text kept between two drains.</summary>
    public const int MaxQueuedBytes = 256 * 1024;

    /// <summary>A server record is about a hundred bytes; a datagram longer than this is dropped unread.</summary>
    public const int MaxDatagramBytes = 1024;

    public const int MaxGameNameLength = 32;
    public const int MaxRoomCodeLength = 64;
    public const int MaxAddressLength = 15;
    public const int MaxTimeStampLength = 32;

    /// <summary>Skipped datagrams logged one by one in a pass; the rest are counted in one line.</summary>
    public const int MaxWarningsPerPass = 8;

    // Nothing is sent to it: connecting a datagram socket only asks the system which local address routes outward.
    private static readonly IPAddress s_outwardProbeAddress = IPAddress.Parse("198.51.100.1");
    private const int OutwardProbePort = 65530;

    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = false };

    private readonly Queue<(string Text, IPAddress Source)> _incomingQueue = new();
    private readonly object _queueLock = new();
    private readonly DeviceRuntime? _device = DeviceRuntime.Current;
    private Socket? _udpClient;
    private List<string>? _sendToIps;
    private int _sendOrReceivePort;
    private Thread? _receiveThread;
    private volatile bool _threadRunning;
    private IPAddress? _mMyIp;
    private int _dropped;
    private int _oversize;
    private int _queuedBytes;
    private bool _warnedNoOwnAddress;

    /// <summary>The address to bind; all local addresses unless set before <see cref="StartConnection"/>.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Any;

    /// <summary>The address to advertise as the device's own; found through the routing table unless set before start.</summary>
    public IPAddress? OwnAddress
    {
        get => _mMyIp;
        set => _mMyIp = value;
    }

    /// <summary>The port the socket is bound to (a free one was picked when 0 was asked), or 0 without a socket.</summary>
    public int LocalPort => (_udpClient?.LocalEndPoint as IPEndPoint)?.Port ?? 0;

    public IReadOnlyList<string>? SendToIps => _sendToIps;

    /// <summary>
    /// The device's own IPv4 addresses: a datagram from a loopback source may claim one of them (a host on this
    /// machine), besides any loopback address.
    /// </summary>
    public IReadOnlyList<IPAddress> LocalAddresses { get; set; } = [];

    public bool IsReceiving => _threadRunning;

    /// <summary>Datagram texts waiting for <see cref="GetMessages"/>.</summary>
    internal int QueuedCount
    {
        get
        {
            lock (_queueLock) return _incomingQueue.Count;
        }
    }

    internal Thread? ReceiveThread => _receiveThread;

    public bool IsUdpClientValid() => _udpClient is not null;

    public void StartConnection(List<string> sendToIps, int sendOrReceivePort, int bindPort)
    {
        ArgumentNullException.ThrowIfNull(sendToIps);
        Socket socket;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                socket.Bind(new IPEndPoint(BindAddress, bindPort));
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        catch (SocketException e)
        {
            Log.Error(ListenFailedError + bindPort + ": " + e.Message);
            return;
        }
        _udpClient = socket;

        if (_mMyIp is null && !TryFindOwnAddress(out _mMyIp, out var problem))
        {
            // The socket still receives; without an own address there is nothing to advertise.
            Log.Error(OwnAddressFailedError, problem);
            return;
        }
        socket.EnableBroadcast = true;
        _sendToIps = [.. sendToIps];
        _sendOrReceivePort = sendOrReceivePort;
    }

    public void StartReceiveThread()
    {
        if (_udpClient is not { } socket || _receiveThread is not null) return;
        _threadRunning = true;
        _receiveThread = new Thread(() => ListenForMessages(socket)) { IsBackground = true, Name = "LAN discovery receiver" };
        _receiveThread.Start();
    }

    /// <summary>
    /// Takes every queued datagram and reads it as a server record, in arrival order. A malformed one, one with a
    /// field over its bound, or one whose claimed address is not its sender's is skipped with a warning.
    /// </summary>
    public ServerInfoObject[] GetMessages()
    {
        (string Text, IPAddress Source)[] texts;
        int dropped, oversize;
        lock (_queueLock)
        {
            texts = _incomingQueue.ToArray();
            _incomingQueue.Clear();
            _queuedBytes = 0;
            dropped = _dropped;
            oversize = _oversize;
            _dropped = 0;
            _oversize = 0;
        }
        if (dropped > 0) Log.Warning(QueueFullWarning, dropped, MaxQueuedMessages, MaxQueuedBytes);
        if (oversize > 0) Log.Warning(OversizeWarning, oversize, MaxDatagramBytes);
        var records = new List<ServerInfoObject>(texts.Length);
        var skipped = 0;
        foreach (var (text, source) in texts)
        {
            var problem = Check(text, source, out var record);
            if (problem is null)
            {
                records.Add(record!);
                continue;
            }
            if (++skipped <= MaxWarningsPerPass) Log.Warning(problem);
        }
        if (skipped > MaxWarningsPerPass) Log.Warning(MoreSkippedWarning, skipped - MaxWarningsPerPass);
        return [.. records];
    }

    /// <summary>Reads one datagram; null when it is a record to take, else the warning that skips it.</summary>
    private string? Check(string text, IPAddress source, out ServerInfoObject? record)
    {
        if (!TryParse(text, out var parsed))
        {
            record = null;
            return string.Format(CultureInfo.InvariantCulture, MalformedWarning, LogText.Quote(text));
        }
        record = parsed;
        var field = parsed.gameName.Length > MaxGameNameLength ? ("gameName", MaxGameNameLength)
            : parsed.roomCode.Length > MaxRoomCodeLength ? ("roomCode", MaxRoomCodeLength)
            : parsed.ipAddress.Length > MaxAddressLength ? ("ipAddress", MaxAddressLength)
            : parsed.timeStamp.Length > MaxTimeStampLength ? ("timeStamp", MaxTimeStampLength)
            : default((string Name, int Max)?);
        if (field is { } f) return string.Format(CultureInfo.InvariantCulture, FieldTooLongWarning, source, f.Name, f.Max);
        if (!IsAddressOfSender(parsed.ipAddress, source))
            return string.Format(CultureInfo.InvariantCulture, BadAddressWarning, source, LogText.Quote(parsed.ipAddress));
        return null;
    }

    /// <summary>
    /// A record names its sender: the claimed IPv4 address must be the datagram's source, except that a sender on
    /// this machine (a loopback source) may claim a loopback address or one of the device's own.
    /// </summary>
    private bool IsAddressOfSender(string claimed, IPAddress source)
    {
        if (!IPAddress.TryParse(claimed, out var address) || address.AddressFamily != AddressFamily.InterNetwork || address.ToString() != claimed) return false;
        if (source.IsIPv4MappedToIPv6) source = source.MapToIPv4();
        if (address.Equals(source)) return true;
        if (!IPAddress.IsLoopback(source)) return false;
        return IPAddress.IsLoopback(address) || address.Equals(_mMyIp) || LocalAddresses.Contains(address);
    }

    /// <summary>Sends this device's record to every address of the send list.</summary>
    public void Send(float time, string gameName, string roomCode)
    {
        if (_udpClient is not { } socket || _sendToIps is not { } targets) return;
        if (_mMyIp is not { } own)
        {
            if (!_warnedNoOwnAddress) Log.Warning(NoOwnAddressWarning);
            _warnedNoOwnAddress = true;
            return;
        }
        var bytes = WriteRecord(time, gameName, roomCode, own, LanServerState.Current?.LanTransportPort ?? 0);
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (string.IsNullOrEmpty(target))
            {
                Log.Warning(EmptyTargetWarning, i);
                continue;
            }
            if (TargetAddress(target) is not { } address)
            {
                Log.Warning(BadTargetWarning, i, target);
                continue;
            }
            try
            {
                socket.SendTo(bytes, SocketFlags.None, address);
            }
            catch (SocketException e)
            {
                Log.Warning(SendFailedWarning, target, e.Message);
            }
        }
    }

    // The record as Write gives it, written into a kept buffer: a broadcast every few seconds allocates nothing.
    private readonly ArrayBufferWriter<byte> _record = new(256);
    private Utf8JsonWriter? _recordWriter;
    private (IPAddress? Address, string Text) _ownText;
    private readonly Dictionary<string, SocketAddress?> _targets = new(StringComparer.Ordinal);
    private int _targetsPort;

    private ReadOnlySpan<byte> WriteRecord(float time, string gameName, string roomCode, IPAddress own, ushort port)
    {
        if (!ReferenceEquals(_ownText.Address, own)) _ownText = (own, own.ToString());
        _record.ResetWrittenCount();
        var writer = _recordWriter ??= new Utf8JsonWriter(_record);
        writer.Reset(_record);
        Span<char> stamp = stackalloc char[32];
        time.TryFormat(stamp, out var stampLength, default, CultureInfo.InvariantCulture);
        writer.WriteStartObject();
        writer.WriteString("gameName", gameName);
        writer.WriteString("roomCode", roomCode);
        writer.WriteString("ipAddress", _ownText.Text);
        writer.WriteNumber("port", port);
        writer.WriteString("timeStamp", stamp[..stampLength]);
        writer.WriteEndObject();
        writer.Flush();
        return _record.WrittenSpan;
    }

    /// <summary>The socket address of a target of the send list, parsed once; null when it is not an IPv4 address.</summary>
    private SocketAddress? TargetAddress(string target)
    {
        if (_targetsPort != _sendOrReceivePort)
        {
            _targets.Clear();
            _targetsPort = _sendOrReceivePort;
        }
        if (_targets.TryGetValue(target, out var known)) return known;
        var address = IPAddress.TryParse(target, out var parsed) && parsed.AddressFamily == AddressFamily.InterNetwork
            ? new IPEndPoint(parsed, _sendOrReceivePort).Serialize()
            : null;
        if (_targets.Count < 64) _targets[target] = address;
        return address;
    }

    /// <summary>Ends the receiver and releases the socket.</summary>
    public void Stop()
    {
        _threadRunning = false;
        var socket = _udpClient;
        _udpClient = null;
        // Closing the socket is what ends a receive that is blocked waiting.
        socket?.Dispose();
        if (_receiveThread is { } thread && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(1));
        _receiveThread = null;
    }

    /// <summary>The record's wire form: compact JSON, keys in their fixed order.</summary>
    public static string Write(ServerInfoObject record) => JsonSerializer.Serialize(record, s_json);

    public static bool TryParse(string text, out ServerInfoObject record)
    {
        record = null!;
        try
        {
            if (JsonSerializer.Deserialize<ServerInfoObject>(text, s_json) is not { } parsed) return false;
            parsed.gameName ??= "";
            parsed.roomCode ??= "";
            parsed.ipAddress ??= "";
            parsed.timeStamp ??= "";
            record = parsed;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryFindOwnAddress(out IPAddress? address, out string problem)
    {
        address = null;
        problem = "";
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Connect(new IPEndPoint(s_outwardProbeAddress, OutwardProbePort));
            address = (probe.LocalEndPoint as IPEndPoint)?.Address;
            if (address is null) problem = "no local end point";
            return address is not null;
        }
        catch (SocketException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private void ListenForMessages(Socket socket)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_threadRunning)
        {
            try
            {
                var count = socket.ReceiveFrom(buffer, ref from);
                Receive(buffer.AsSpan(0, count), ((IPEndPoint)from).Address);
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (SocketException e) when (!_threadRunning || e.SocketErrorCode is SocketError.Interrupted or SocketError.OperationAborted)
            {
                // The socket was closed under the receive: the loop ends when asked to.
            }
            catch (SocketException e)
            {
                PostLog(SocketErrorLog + e.Message);
            }
            catch (Exception e)
            {
                PostLog(ReceiveErrorLog + e.Message);
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Queues one datagram as the receiver thread does, within the queue's bounds.</summary>
    internal void Receive(ReadOnlySpan<byte> datagram, IPAddress source)
    {
        lock (_queueLock)
        {
            if (datagram.Length > MaxDatagramBytes)
            {
                _oversize++;
            }
            // Checked before decoding, so a flood costs no text it cannot keep.
            else if (_incomingQueue.Count < MaxQueuedMessages && _queuedBytes + datagram.Length <= MaxQueuedBytes)
            {
                _incomingQueue.Enqueue((Encoding.UTF8.GetString(datagram), source));
                _queuedBytes += datagram.Length;
            }
            else
            {
                _dropped++;
            }
        }
    }

    /// <summary>The receiver has no device of its own: its logs reach the device's log through the dispatcher.</summary>
    private void PostLog(string message)
    {
        if (_device is { } device) device.Dispatcher.Post(() => Log.Info(message));
        else Log.Info(message);
    }
}
