namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Removes an iOS device identifier from an account.</summary>
public sealed class UnlinkIOSDeviceIDRequest
{
    public string? DeviceId { get; set; }

    /// <summary>The session to act for; the client's current session when absent.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
