/*
 * Carries one relay setting; a default instance holds the enum's zero value.
 */
namespace Lounge.Platform.Eos;

public struct SetRelayControlOptions
{
    public RelayControl RelayControl { get; init; }
}
