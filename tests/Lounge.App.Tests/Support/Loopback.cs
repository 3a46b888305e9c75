using System.Net;
using System.Net.Sockets;

namespace Lounge.App.Tests.Support;

public static class Loopback
{
    /// <summary>A loopback port free at this moment (the system picks it).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
