using System.Text.Json.Serialization;
using Lounge.Engine;

namespace Lounge.Party.LiveOps;

/// <summary>The deployment's join-link settings, loaded from the asset <see cref="AssetKey"/>.</summary>
public sealed class DeepLinkSettings : DataAsset
{
    public const string AssetKey = "live-ops/deep-links";

    /// <summary>Used when the asset is missing: a loopback address, so nothing outside the machine is ever named.</summary>
    public const string DefaultJoinLinkAddress = "http://127.0.0.1/lounge/join";

    /// <summary>The attribution service's tracking-link address of the product: scheme, host and link path, no query.</summary>
    [JsonPropertyName("joinLinkAddress")]
    public string JoinLinkAddress { get; set; } = DefaultJoinLinkAddress;

    /// <summary>The attribution service's address (scheme and host) for short links made in the content editor; empty: none.</summary>
    [JsonPropertyName("shortenLinkHost")]
    public string ShortenLinkHost { get; set; } = "";
}
