using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame.Wire;

/// <summary>Host to phone: close the game screen. No fields.</summary>
public readonly record struct CloseScreenNetMessage : INetMessage<CloseScreenNetMessage>
{
    public static void Write(NetWriter writer, in CloseScreenNetMessage message) { }

    public static CloseScreenNetMessage Read(ref NetReader reader) => default;
}
