/*
 * Applies a list of game ports to the LAN transport and remembers which entry is in use. Assigning
 * ServerPorts stores the list and passes its entries through ConfigurePlatformPort, which fills in
 * a missing number and then accepts an entry only if it lists client platforms and its number fits
 * a port. The last accepted entry becomes the runtime port, which RuntimePlatformConnectionPortNum
 * reads and changes. The LAN transport is looked up in Configure, so that has to run first for a
 * number to reach it.
 */
using Lounge.Engine.Logging;

namespace Lounge.Net;

public sealed partial class MultiplayerNetworkProvider
{
    public const string InvalidPortsWarning = "[MultiplayerNetworkProvider.SetConnectionPorts] Game ports are invalid";
    public const string DefaultPortLog = "[MultiplayerNetworkProvider.SetConnectionPorts] Port {0} has no valid number, using default: {1}";
    public const string LanPortLog = "[MultiplayerNetworkProvider.SetConnectionPorts] Setting the LAN transport's port to {0}";
    public const string NoClientPlatformLog = "[MultiplayerNetworkProvider.SetConnectionPorts] Port {0} has no valid client platform";

    private List<GamePortModel>? _connectionPorts;
    private GamePortModel? _runtimePlatformConnectionPort;

    public override List<GamePortModel>? ServerPorts
    {
        get => _connectionPorts;
        set => SetConnectionPorts(value);
    }

    public override int RuntimePlatformConnectionPortNum
    {
        // Gives -1 while no port has been accepted, or when the accepted one holds no number.
        get => _runtimePlatformConnectionPort?.ConnectionPort ?? -1;
        set => SetRuntimePlatformConnectionPort(value);
    }

    public void SetConnectionPorts(List<GamePortModel>? ports)
    {
        _connectionPorts = ports;
        if (ports is { Count: > 0 })
        {
            // Entries are applied in list order and a later one wins: if 7000 and then 7001 are
            // accepted, the transport ends on 7001.
            foreach (var port in ports) ConfigurePlatformPort(port);
            return;
        }
        Log.Warning(InvalidPortsWarning);
        _connectionPorts?.Clear();
        _runtimePlatformConnectionPort = null;
    }

    public void SetRuntimePlatformConnectionPort(int port)
    {
        // Without an accepted port there is no entry to change, so the number is dropped.
        if (_runtimePlatformConnectionPort is null) return;
        _runtimePlatformConnectionPort.ConnectionPort = port;
        ConfigurePlatformPort(_runtimePlatformConnectionPort);
    }

    private void ConfigurePlatformPort(GamePortModel port)
    {
        if (port.ConnectionPort is null)
        {
            Log.Info(DefaultPortLog, port.Name, port.DefaultPort);
            port.ConnectionPort = port.DefaultPort;
        }
        if (port.ClientPlatforms is not { Count: > 0 })
        {
            Log.Info(NoClientPlatformLog, port.Name);
            return;
        }
        var number = port.ConnectionPort.Value;
        // The range check must come before the cast to ushort, which would otherwise wrap in an
        // unchecked build: 65536 would turn into 0. Both 0 and 65535 pass.
        if (number is < 0 or > ushort.MaxValue)
        {
            Log.Error("[MultiplayerNetworkProvider.SetConnectionPorts] Port {0} of {1} is not a port number; the LAN transport's port is unchanged", number, port.Name);
            return;
        }
        Log.Info(LanPortLog, number);
        if (_lanTransport is not null) _lanTransport.Port = (ushort)number;
        _runtimePlatformConnectionPort = port;
    }
}
