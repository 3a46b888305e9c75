namespace Lounge.Platform.PlayFab;

/// <summary>The service's error codes that this client can answer with; names and numbers are the vendor's.</summary>
public enum PlayFabErrorCode
{
    Success = 0,
    Unknown = 1,
    ConnectionError = 2,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    InvalidUsernameOrPassword = 1003,
    InvalidTitleId = 1004,
    InvalidEmailAddress = 1005,
    EmailAddressNotAvailable = 1006,
    InvalidUsername = 1007,
    InvalidPassword = 1008,
    UsernameNotAvailable = 1009,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    AccountNotLinked = 1014,
    NotAuthenticated = 1074,
    ServiceUnavailable = 1123,
    InvalidEmailOrPassword = 1142,
}
