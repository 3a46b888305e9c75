/*
 * Carries one relay choice; left unset it is NoRelays, the enum's zero value.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public struct SetRelayControlOptions
{
    public RelayControl RelayControl { get; init; }
}
