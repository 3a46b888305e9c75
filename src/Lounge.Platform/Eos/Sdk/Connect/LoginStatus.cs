/*
 * Gives a user's login state; ConnectInterface.GetLoginStatus returns only NotLoggedIn or
 * LoggedIn.
 */
namespace Lounge.Platform.Eos.Sdk.Connect;

public enum LoginStatus
{
    NotLoggedIn = 0,
    UsingLocalProfile = 1,
    LoggedIn = 2,
}
