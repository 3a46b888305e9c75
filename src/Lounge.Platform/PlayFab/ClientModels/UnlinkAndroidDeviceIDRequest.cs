namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Removes an Android device identifier from an account.</summary>
public sealed class UnlinkAndroidDeviceIDRequest
{
    public string? AndroidDeviceId { get; set; }

    /// <summary>The session to act for; the client's current session when absent.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
