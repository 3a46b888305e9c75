/*
 * Holds the page addresses and text pieces from which ExternalLinksController builds its outgoing
 * links. The initial values stand for keys the loaded JSON leaves out, and for the whole object
 * when the controller creates one itself.
 */
using System.Text.Json.Serialization;
using Lounge.Engine;

namespace Lounge.Party.LiveOps;

/// <summary>The addresses of the outside pages and their campaign-tracking (UTM) texts, loaded from <see cref="AssetKey"/>.</summary>
public sealed class ExternalLinksSettingsSO : DataAsset
{
    public const string AssetKey = "live-ops/external-links";

    /// <summary>
    /// GetExternalLink fills the three placeholders, then resolves the result against the page
    /// address. The leading "?" keeps that address's path but replaces any query it had. With the
    /// defaults, source becomes game+android and campaign becomes ongoing.
    /// </summary>
    [JsonPropertyName("utmBaseString")] public string UtmBaseString { get; set; } = "?utm_source={source}&utm_medium={medium}&utm_campaign={campaign}";
    [JsonPropertyName("utmCampaign")] public string UtmCampaign { get; set; } = "ongoing";
    [JsonPropertyName("utmSource")] public string UtmSource { get; set; } = "game+{platform}";
    [JsonPropertyName("utmPlatformAndroid")] public string UtmPlatformAndroid { get; set; } = "android";
    [JsonPropertyName("utmPlatformDrmFree")] public string UtmPlatformDrmFree { get; set; } = "drmfree";
    [JsonPropertyName("utmPlatformSteam")] public string UtmPlatformSteam { get; set; } = "steam";
    [JsonPropertyName("utmPlatformIos")] public string UtmPlatformIos { get; set; } = "ios";
    /// <summary>
    /// A UTM link needs an absolute address here, or GetExternalLink returns empty text; with
    /// IgnoreUtm the address is returned unchecked.
    /// </summary>
    [JsonPropertyName("landingPageUrl")] public string LandingPageUrl { get; set; } = "";
    [JsonPropertyName("steamUrl")] public string SteamUrl { get; set; } = "";
    [JsonPropertyName("discordUrl")] public string DiscordUrl { get; set; } = "";
    [JsonPropertyName("privacyPolicyUrl")] public string PrivacyPolicyUrl { get; set; } = "";
    [JsonPropertyName("onboardingClientUtmContext")] public string OnboardingClientUtmContext { get; set; } = "";
    [JsonPropertyName("onboardingHostUtmContext")] public string OnboardingHostUtmContext { get; set; } = "";
    /// <summary>
    /// Fills {medium} for HostMainMenu. ClientHomeMenu has no counterpart, so its links carry an
    /// empty medium.
    /// </summary>
    [JsonPropertyName("hostHomeMenuButtonUtmContext")] public string HostHomeMenuButtonUtmContext { get; set; } = "";
}
