namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>The voice-chat interface of a platform. Nothing uses voice rooms, so this stand-in offers no operations.</summary>
public sealed class RTCInterface
{
    internal RTCInterface() { }
}
