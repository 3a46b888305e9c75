namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>The account's private details.</summary>
public sealed class UserPrivateAccountInfo
{
    /// <summary>The e-mail address the account signs in with.</summary>
    public string? Email { get; set; }
}
