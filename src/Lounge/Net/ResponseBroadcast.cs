using Lounge.Platform.Networking.Wire;

namespace Lounge.Net;

/// <summary>Host to one phone: whether its version passed. Wire form: one byte, 0x01 passed or 0x00 failed.</summary>
public readonly record struct ResponseBroadcast(bool Passed) : INetMessage<ResponseBroadcast>
{
    public static void Write(NetWriter writer, in ResponseBroadcast message) => writer.WriteBool(message.Passed);

    public static ResponseBroadcast Read(ref NetReader reader) => new(reader.ReadBool());
}
