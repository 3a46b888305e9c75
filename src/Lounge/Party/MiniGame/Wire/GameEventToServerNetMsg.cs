using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame.Wire;

/// <summary>Phone to host: a game event. Wire form: the event id (int32), then the JSON payload.</summary>
public readonly record struct GameEventToServerNetMsg(int EventId, string? Payload) : INetMessage<GameEventToServerNetMsg>
{
    public static void Write(NetWriter writer, in GameEventToServerNetMsg message)
    {
        writer.WriteInt32(message.EventId);
        writer.WriteString(message.Payload);
    }

    public static GameEventToServerNetMsg Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadString());
}
