namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>The answer to every login.</summary>
public sealed class LoginResult
{
    public string PlayFabId { get; set; } = "";

    public bool NewlyCreated { get; set; }

    /// <summary>The previous login's server UTC time; absent on the first.</summary>
    public DateTime? LastLoginTime { get; set; }

    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }

    /// <summary>The session this login opened.</summary>
    public PlayFabAuthenticationContext? AuthenticationContext { get; set; }
}
