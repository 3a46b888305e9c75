using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame.Wire;

/// <summary>Host to phone: open a screen with a JSON payload. Wire form: the name, then the payload.</summary>
public readonly record struct OpenScreenNetMessage(string? ScreenName, string? Payload) : INetMessage<OpenScreenNetMessage>
{
    public static void Write(NetWriter writer, in OpenScreenNetMessage message)
    {
        writer.WriteString(message.ScreenName);
        writer.WriteString(message.Payload);
    }

    public static OpenScreenNetMessage Read(ref NetReader reader) => new(reader.ReadString(), reader.ReadString());
}
