using Lounge.Services.Backend;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame.Wire;

/// <summary>Host to phone: a game event of the host. Wire form: the event (int32), the game's alias, the host's store name.</summary>
public readonly record struct GameEventOnHostNetMessage(int GameEventId, string? MiniGameId, string? HostStore) : INetMessage<GameEventOnHostNetMessage>
{
    public HostEvent HostEventEnum => (HostEvent)GameEventId;

    /// <summary>The host's store parsed back by name; <see cref="Store.NotSpecified"/> for anything that is not a store's name.</summary>
    public Store HostStoreEnum =>
        HostStore is { Length: > 0 } name && char.IsAsciiLetter(name[0]) && Enum.TryParse<Store>(name, ignoreCase: false, out var store) ? store : Store.NotSpecified;

    public static void Write(NetWriter writer, in GameEventOnHostNetMessage message)
    {
        writer.WriteInt32(message.GameEventId);
        writer.WriteString(message.MiniGameId);
        writer.WriteString(message.HostStore);
    }

    public static GameEventOnHostNetMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadString(), reader.ReadString());
}
