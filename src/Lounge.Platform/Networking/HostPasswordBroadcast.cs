using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

/// <summary>A client of the server's own device proves it with the host password.</summary>
public readonly record struct HostPasswordBroadcast(string? Password) : INetMessage<HostPasswordBroadcast>
{
    public static void Write(NetWriter writer, in HostPasswordBroadcast message) => writer.WriteString(message.Password);

    public static HostPasswordBroadcast Read(ref NetReader reader) => new(reader.ReadString());
}
