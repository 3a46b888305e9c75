namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Signs in with a title-chosen identifier (the device identifier on desktops).</summary>
public sealed class LoginWithCustomIDRequest
{
    public string? CustomId { get; set; }

    /// <summary>Creates an account for an unknown identifier; absent means false.</summary>
    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
