using Lounge.Framework.Core;
using Lounge.Platform.Launcher;

namespace Lounge.Party.LiveOps;

/// <summary>
/// The addresses of the landing page, the Steam page, the community server and the privacy policy, with UTM
/// parameters that say where in the game the link was opened; <see cref="OpenExternalLink"/> hands one to the
/// device's link launcher.
/// </summary>
public sealed class ExternalLinksController : SingletonBehaviour<ExternalLinksController>
{
    public enum LinkType
    {
        LandingPage = 0,
        Steam = 1,
        Discord = 2,
        PrivacyPolicy = 3,
    }

    public enum UtmLinkContext
    {
        IgnoreUtm = 0,
        OnboardingClient = 1,
        OnboardingHost = 2,
        HostMainMenu = 3,
        ClientHomeMenu = 4,
    }

    /// <summary>Set by the scene's builder.</summary>
    internal ExternalLinksSettingsSO? _settings;

    private ExternalLinksSettingsSO Settings => _settings ??= new ExternalLinksSettingsSO();

    /// <summary>The link's address, with the context's UTM query unless the context is IgnoreUtm; empty when they do not make a link.</summary>
    public string GetExternalLink(LinkType linkType, UtmLinkContext context)
    {
        var baseUrl = GetBaseURL(linkType);
        if (context == UtmLinkContext.IgnoreUtm) return baseUrl;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var baseUri)) return "";
        var settings = Settings;
        var query = settings.UtmBaseString
            .Replace("{medium}", GetContextMediumParam(context), StringComparison.Ordinal)
            .Replace("{campaign}", settings.UtmCampaign, StringComparison.Ordinal)
            .Replace("{source}", GetSourceUtmParam(), StringComparison.Ordinal);
        return Uri.TryCreate(baseUri, query, out var link) ? link.AbsoluteUri : "";
    }

    /// <summary>Opens the link in the desktop's browser; false when there is no link or it could not be opened.</summary>
    public bool OpenExternalLink(LinkType linkType, UtmLinkContext context) => UrlLauncher.Open(GetExternalLink(linkType, context));

    public string GetBaseURL(LinkType linkType) => linkType switch
    {
        LinkType.LandingPage => Settings.LandingPageUrl,
        LinkType.Steam => Settings.SteamUrl,
        LinkType.Discord => Settings.DiscordUrl,
        LinkType.PrivacyPolicy => Settings.PrivacyPolicyUrl,
        _ => "",
    } ?? "";

    public string GetContextMediumParam(UtmLinkContext context) => context switch
    {
        UtmLinkContext.OnboardingClient => Settings.OnboardingClientUtmContext,
        UtmLinkContext.OnboardingHost => Settings.OnboardingHostUtmContext,
        UtmLinkContext.HostMainMenu => Settings.HostHomeMenuButtonUtmContext,
        _ => "",
    } ?? "";

    public string GetSourceUtmParam() => Settings.UtmSource.Replace("{platform}", Settings.UtmPlatformAndroid, StringComparison.Ordinal);
}
