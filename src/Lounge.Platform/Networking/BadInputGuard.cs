using System.Globalization;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Networking;

/// <summary>
/// One remote client's refused input: the refusal lines are rate-bounded per connection (the rest counted and told),
/// and a client whose messages are refused more than <see cref="NetLimits.MaxBadMessagesPerSecond"/> times within a
/// second is disconnected with <see cref="CloseReason.BadInput"/>.
/// </summary>
internal sealed class BadInputGuard : IOutsideInputSink
{
    private readonly NetworkConnection _connection;
    private readonly LogRateLimiter _lines;
    private double _secondStart = double.NegativeInfinity;
    private int _thisSecond;

    public BadInputGuard(NetworkConnection connection)
    {
        _connection = connection;
        var manager = connection.NetworkManager;
        _lines = new LogRateLimiter(NetLimits.BadInputLinesPerWindow, NetLimits.BadInputLogWindowSeconds, () => manager.Now);
    }

    /// <summary>Messages of this client refused in all.</summary>
    public long RefusedMessages { get; private set; }

    /// <summary>The refusal's line, naming the client (a handler's own text may not).</summary>
    public void Refused(LogLevel level, string message) => _lines.Write(level, string.Create(CultureInfo.InvariantCulture, $"{message} [from client {_connection.ClientId}]"));

    /// <summary>Counts one message that was refused; past the limit the client is disconnected.</summary>
    public void CountRefusedMessage()
    {
        RefusedMessages++;
        var now = _connection.NetworkManager.Now;
        if (now - _secondStart >= 1)
        {
            _secondStart = now;
            _thisSecond = 0;
        }
        if (++_thisSecond <= NetLimits.MaxBadMessagesPerSecond || !_connection.IsActive) return;
        _lines.Flush();
        Log.Warning(ServerManager.BadInputKickText, _connection.ClientId, NetLimits.MaxBadMessagesPerSecond);
        _connection.NetworkManager.ServerManager.Disconnect(_connection, immediately: false, CloseReason.BadInput);
    }

    public void Tick() => _lines.Tick();

    public void Flush() => _lines.Flush();
}
