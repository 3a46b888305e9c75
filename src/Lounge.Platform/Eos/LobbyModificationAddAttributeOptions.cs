/*
 * Pairs an attribute with its visibility; left unset, they are null and Public.
 */
namespace Lounge.Platform.Eos;

public struct LobbyModificationAddAttributeOptions
{
    public AttributeData? Attribute { get; init; }
    public LobbyAttributeVisibility Visibility { get; init; }
}
