using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame.Wire;

/// <summary>Host to phone: open the leader controller. No fields.</summary>
public readonly record struct OpenLeaderControllerNetMessage : INetMessage<OpenLeaderControllerNetMessage>
{
    public static void Write(NetWriter writer, in OpenLeaderControllerNetMessage message) { }

    public static OpenLeaderControllerNetMessage Read(ref NetReader reader) => default;
}
