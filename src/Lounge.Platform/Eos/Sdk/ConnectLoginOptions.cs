/*
 * Shares its name with a type in Sdk.Connect, which ConnectInterface.Login binds to instead.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct ConnectLoginOptions
{
    public ConnectCredentials? Credentials { get; init; }
    public UserLoginInfo? UserLoginInfo { get; init; }
}
