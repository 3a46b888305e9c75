namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Signs in with the user name and password of an account.</summary>
public sealed class LoginWithPlayFabRequest
{
    public string? Username { get; set; }

    public string? Password { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
