/*
 * Pairs login credentials with the requested scopes, both fixed once initialized.
 */
namespace Lounge.Platform.Eos;

public struct AuthLoginOptions
{
    /// <summary>
    /// Null unless the initializer sets it, as in a `default` value.
    /// </summary>
    public AuthCredentials? Credentials { get; init; }
    public AuthScopeFlags ScopeFlags { get; init; }
}
