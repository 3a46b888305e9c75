namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>
/// Whether peer-to-peer traffic may go through the relay. Every path of this stand-in is relayed (through the
/// service), so with <see cref="NoRelays"/> on either end a connection fails.
/// </summary>
public enum RelayControl
{
    NoRelays = 0,
    AllowRelays = 1,
    ForceRelays = 2,
}
