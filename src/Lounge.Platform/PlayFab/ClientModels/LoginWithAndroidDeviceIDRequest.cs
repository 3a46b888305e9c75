namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Signs in with an Android device identifier.</summary>
public sealed class LoginWithAndroidDeviceIDRequest
{
    public string? AndroidDeviceId { get; set; }

    /// <summary>The device model.</summary>
    public string? AndroidDevice { get; set; }

    public string? OS { get; set; }

    /// <summary>Creates an account for an unknown identifier; absent means false.</summary>
    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
