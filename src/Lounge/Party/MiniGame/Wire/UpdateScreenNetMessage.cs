using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame.Wire;

/// <summary>Host to phone: update the open screen. Wire form: the update type (int32), then the payload.</summary>
public readonly record struct UpdateScreenNetMessage(int UpdateMessageType, string? Payload) : INetMessage<UpdateScreenNetMessage>
{
    public static void Write(NetWriter writer, in UpdateScreenNetMessage message)
    {
        writer.WriteInt32(message.UpdateMessageType);
        writer.WriteString(message.Payload);
    }

    public static UpdateScreenNetMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadString());
}
