namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>Voice-room options of a lobby join; stored, no voice room is served.</summary>
public struct LocalRTCOptions
{
    public uint Flags { get; init; }
    public bool UseManualAudioInput { get; init; }
    public bool UseManualAudioOutput { get; init; }
    public bool LocalAudioDeviceInputStartsMuted { get; init; }
}
