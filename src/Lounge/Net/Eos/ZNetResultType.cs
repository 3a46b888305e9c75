namespace Lounge.Net.Eos;

/// <summary>
/// Result codes of every login and lobby operation and event, named and numbered as the online-services stand-in's
/// <see cref="Lounge.Platform.Eos.Result"/>, member for member.
/// </summary>
public enum ZNetResultType
{
    Success = 0,
    NoConnection = 1,
    InvalidCredentials = 2,
    InvalidUser = 3,
    InvalidAuth = 4,
    InvalidParameters = 10,
    InvalidRequest = 11,
    IncompatibleVersion = 13,
    NotConfigured = 14,
    NotImplemented = 16,
    NotFound = 18,
    LimitExceeded = 22,
    DuplicateNotAllowed = 24,
    TimedOut = 27,
    InvalidProductUserID = 34,
    ServiceFailure = 35,
    LobbyNotOwner = 9000,
    LobbyLobbyAlreadyExists = 9002,
    LobbyTooManyPlayers = 9004,
    UnexpectedError = 0x7fffffff,
}
