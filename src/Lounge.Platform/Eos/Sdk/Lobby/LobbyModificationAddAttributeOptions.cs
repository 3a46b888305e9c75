/*
 * Input of LobbyModification.AddAttribute; a null attribute is refused, and visibility defaults to
 * Public.
 */
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk.Lobby;

public struct LobbyModificationAddAttributeOptions
{
    public AttributeData? Attribute { get; init; }
    public LobbyAttributeVisibility Visibility { get; init; }
}
