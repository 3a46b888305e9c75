/*
 * Wraps one continuance token, which is null unless set at initialization.
 */
namespace Lounge.Platform.Eos;

public struct CreateUserOptions
{
    public ContinuanceToken? ContinuanceToken { get; init; }
}
