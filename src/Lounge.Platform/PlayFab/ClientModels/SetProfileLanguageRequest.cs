namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Sets the language of the signed-in player's profile (the language of its e-mails).</summary>
public sealed class SetProfileLanguageRequest
{
    public string? Language { get; set; }

    /// <summary>The session to act for; the client's current session when absent.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
