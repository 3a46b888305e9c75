/*
 * Login states with fixed numbers, where a default value means NotLoggedIn.
 */
namespace Lounge.Platform.Eos.Sdk;

public enum LoginStatus
{
    NotLoggedIn = 0,
    UsingLocalProfile = 1,
    LoggedIn = 2,
}
