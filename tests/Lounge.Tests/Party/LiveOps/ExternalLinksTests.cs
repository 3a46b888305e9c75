/*
 * Checks how ExternalLinksController turns a link type and a campaign context into an address and
 * opens it. The constructor gives each test a fresh device, a controller with fixed settings, and
 * a launcher that records addresses instead of opening them. One test compares the built
 * addresses, the other what reaches the launcher.
 */
using Lounge.Engine;
using Lounge.Party.LiveOps;
using Lounge.Platform.Launcher;
using Lounge.TestSupport;
using LinkType = Lounge.Party.LiveOps.ExternalLinksController.LinkType;
using UtmLinkContext = Lounge.Party.LiveOps.ExternalLinksController.UtmLinkContext;

namespace Lounge.Tests.Party.LiveOps;

public sealed class ExternalLinksTests : IDisposable
{
    private readonly DeviceHarness _harness = new(seed: 143);
    private readonly TestDevice _device;
    private readonly ExternalLinksController _links;
    private readonly RecordingUrlLauncher _launcher = new();

    public ExternalLinksTests()
    {
        _device = _harness.AddDevice("host");
        _links = _device.Run(() =>
        {
            // Installed before a link is opened, so no test starts a real browser.
            UrlLauncher.Install(_launcher);
            var controller = new GameObject("Links").AddComponent<ExternalLinksController>();
            // The settings mix a plain address, one that already has a query, and a text that is
            // no address. ClientHomeMenu gets no context value here.
            controller._settings = new ExternalLinksSettingsSO
            {
                LandingPageUrl = "https://example.com/lounge",
                SteamUrl = "https://example.com/store/app?old=1&x=2",
                DiscordUrl = "",
                PrivacyPolicyUrl = "not a link",
                OnboardingClientUtmContext = "onboarding client",
                OnboardingHostUtmContext = "welcome",
                HostHomeMenuButtonUtmContext = "menu",
            };
            return controller;
        });
    }

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so devices are
    /// not shared between cases.
    /// </summary>
    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// With a context, the Steam address loses old=1&amp;x=2 and gets the utm query in its place;
    /// with IgnoreUtm it keeps its own query. A space in a context value becomes %20, and a missing
    /// value leaves utm_medium blank. A base that is no address, or the undefined type 9, gives an
    /// empty result and no exception.
    /// </summary>
    [Theory]
    [InlineData(LinkType.LandingPage, UtmLinkContext.HostMainMenu, "https://example.com/lounge?utm_source=game+android&utm_medium=menu&utm_campaign=ongoing")]
    [InlineData(LinkType.Steam, UtmLinkContext.OnboardingHost, "https://example.com/store/app?utm_source=game+android&utm_medium=welcome&utm_campaign=ongoing")]
    [InlineData(LinkType.LandingPage, UtmLinkContext.ClientHomeMenu, "https://example.com/lounge?utm_source=game+android&utm_medium=&utm_campaign=ongoing")]
    [InlineData(LinkType.LandingPage, UtmLinkContext.OnboardingClient, "https://example.com/lounge?utm_source=game+android&utm_medium=onboarding%20client&utm_campaign=ongoing")]
    [InlineData(LinkType.Steam, UtmLinkContext.IgnoreUtm, "https://example.com/store/app?old=1&x=2")]
    [InlineData(LinkType.Discord, UtmLinkContext.HostMainMenu, "")]
    [InlineData(LinkType.PrivacyPolicy, UtmLinkContext.HostMainMenu, "")]
    [InlineData((LinkType)9, UtmLinkContext.IgnoreUtm, "")]
    public void A_link_is_its_base_address_with_the_contexts_utm_query_replacing_any_query(LinkType type, UtmLinkContext context, string expected)
    {
        Assert.Equal(expected, _device.Run(() => _links.GetExternalLink(type, context)));
    }

    [Fact]
    public void Opening_a_link_goes_through_the_launcher_and_a_link_that_cannot_be_made_opens_nothing()
    {
        Assert.True(_device.Run(() => _links.OpenExternalLink(LinkType.LandingPage, UtmLinkContext.HostMainMenu)));
        Assert.False(_device.Run(() => _links.OpenExternalLink(LinkType.PrivacyPolicy, UtmLinkContext.IgnoreUtm)));
        Assert.False(_device.Run(() => _links.OpenExternalLink(LinkType.Discord, UtmLinkContext.HostMainMenu)));

        // Comparing the whole list shows that the two refused links never reached the launcher.
        Assert.Equal(["https://example.com/lounge?utm_source=game+android&utm_medium=menu&utm_campaign=ongoing"], _launcher.Opened);
    }
}
