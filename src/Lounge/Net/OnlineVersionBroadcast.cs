using Lounge.Platform.Networking.Wire;

namespace Lounge.Net;

/// <summary>Phone to host: the phone's online version. Wire form: the string alone.</summary>
public readonly record struct OnlineVersionBroadcast(string? Version) : INetMessage<OnlineVersionBroadcast>
{
    public static void Write(NetWriter writer, in OnlineVersionBroadcast message) => writer.WriteString(message.Version);

    public static OnlineVersionBroadcast Read(ref NetReader reader) => new(reader.ReadString());
}
