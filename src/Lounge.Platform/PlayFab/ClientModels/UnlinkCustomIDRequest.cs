namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Removes a custom identifier from an account.</summary>
public sealed class UnlinkCustomIDRequest
{
    public string? CustomId { get; set; }

    /// <summary>The session to act for; the client's current session when absent.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
