/*
 * Carries the input of ConnectInterface.Login, which answers InvalidParameters when Credentials is
 * null.
 */
namespace Lounge.Platform.Eos.Sdk.Connect;

public struct ConnectLoginOptions
{
    public ConnectCredentials? Credentials { get; init; }
    public UserLoginInfo? UserLoginInfo { get; init; }
}
