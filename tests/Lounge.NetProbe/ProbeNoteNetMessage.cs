using Lounge.Platform.Networking.Wire;

namespace Lounge.NetProbe;

/// <summary>The broadcast the host sends to an admitted probe.</summary>
public readonly record struct ProbeNoteNetMessage(int Number) : INetMessage<ProbeNoteNetMessage>
{
    public static void Write(NetWriter writer, in ProbeNoteNetMessage message) => writer.WriteInt32(message.Number);

    public static ProbeNoteNetMessage Read(ref NetReader reader) => new(reader.ReadInt32());
}
