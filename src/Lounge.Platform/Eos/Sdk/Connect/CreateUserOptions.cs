/*
 * Carries the continuance token for ConnectInterface.CreateUser, which answers InvalidParameters
 * when it is null.
 */
namespace Lounge.Platform.Eos.Sdk.Connect;

public struct CreateUserOptions
{
    public ContinuanceToken? ContinuanceToken { get; init; }
}
