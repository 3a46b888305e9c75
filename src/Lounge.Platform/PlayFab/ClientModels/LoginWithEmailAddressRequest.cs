namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Signs in with the e-mail address and password of an account.</summary>
public sealed class LoginWithEmailAddressRequest
{
    public string? Email { get; set; }

    public string? Password { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
