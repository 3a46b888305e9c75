/*
 * Carries the input of AuthInterface.Login, which answers InvalidParameters when Credentials is
 * null.
 */
namespace Lounge.Platform.Eos.Sdk.Auth;

public struct AuthLoginOptions
{
    public AuthCredentials? Credentials { get; init; }
    public AuthScopeFlags ScopeFlags { get; init; }
}
