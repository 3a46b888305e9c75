/*
 * Shares its name with a type in Sdk.Connect, which ConnectInterface.CreateUser binds to instead.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct CreateUserOptions
{
    public ContinuanceToken? ContinuanceToken { get; init; }
}
