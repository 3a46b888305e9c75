namespace Lounge.Services.Backend;

/// <summary>How the device's user stands with the account service; stored and reported by name.</summary>
public enum UserLoginStatus
{
    NotLogged = 0,
    OnlineWithCredentials = 1,
    Offline = 2,
    OfflineAuthenticated = 3,
    OnlineAuthenticatedAnonymous = 4,
}
