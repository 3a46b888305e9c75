/*
 * Holds one relay choice, as a type distinct from the P2P namespace's struct of the same name.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct SetRelayControlOptions
{
    public RelayControl RelayControl { get; init; }
}
