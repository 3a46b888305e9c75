namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Links an iOS device identifier to an account.</summary>
public sealed class LinkIOSDeviceIDRequest
{
    public string? DeviceId { get; set; }

    public string? DeviceModel { get; set; }

    public string? OS { get; set; }

    /// <summary>Moves the identifier from another account that holds it.</summary>
    public bool? ForceLink { get; set; }

    /// <summary>The session to act for; the client's current session when absent.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
