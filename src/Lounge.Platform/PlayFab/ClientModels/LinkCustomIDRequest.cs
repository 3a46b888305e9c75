namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Links a custom identifier to an account.</summary>
public sealed class LinkCustomIDRequest
{
    public string? CustomId { get; set; }

    /// <summary>Moves the identifier from another account that holds it.</summary>
    public bool? ForceLink { get; set; }

    /// <summary>The session to act for; the client's current session when absent.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
