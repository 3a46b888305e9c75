namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Adds a user name, e-mail address and password to the signed-in account.</summary>
public sealed class AddUsernamePasswordRequest
{
    public string? Username { get; set; }

    public string? Email { get; set; }

    public string? Password { get; set; }
}
