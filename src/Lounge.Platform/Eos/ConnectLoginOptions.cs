/*
 * Groups credentials with separate user login info, each null until initialized.
 */
namespace Lounge.Platform.Eos;

public struct ConnectLoginOptions
{
    public ConnectCredentials? Credentials { get; init; }
    public UserLoginInfo? UserLoginInfo { get; init; }
}
