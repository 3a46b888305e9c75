/*
 * Tests how an opened link reaches the registered handler and what the resolved parameters hold.
 * The rig is itself the handler and collects each resolved link in Resolved, so a test opens a
 * link, runs frames and reads that list. Delivery waits for three things, each held back in a
 * test: a started SDK, a handler and a device that is online.
 */
using System.Text.Json;
using Lounge.Platform.Attribution;

namespace Lounge.Platform.Tests.Attribution;

public sealed class LinkResolutionTests
{
    [Fact]
    public void A_short_link_resolves_to_its_base_deep_link_passthrough_and_the_opened_query()
    {
        using var s = new SingularRig();
        var (link, _) = s.ShortLink(SingularRig.BaseLink, "Ana", "user-1", new() { ["lobby"] = "ABCD", ["channel"] = "QR" });
        s.Run(() => SingularSdk.SetSingularLinkHandler(s));

        // The query added here uses the same key as the passthrough but another value, to show
        // that the two stay apart: ABCD remains in Passthrough and WXYZ goes to UrlParameters.
        s.Run(() => SingularSdk.OpenLink(link + "?lobby=WXYZ"));
        Assert.Empty(s.Resolved);
        s.Rig.Harness.RunUntilOrFail(() => s.Resolved.Count == 1, "resolved link");

        var resolved = s.Resolved[0];
        Assert.Equal("lounge://join", resolved.Deeplink);
        Assert.Equal("ABCD", JsonSerializer.Deserialize<Dictionary<string, string>>(resolved.Passthrough)!["lobby"]);
        Assert.Equal("WXYZ", resolved.UrlParameters["lobby"]);
        // This parameter comes from the base link's own query, so UrlParameters joins the base
        // link's values with those of the opened link.
        Assert.Equal("3", resolved.UrlParameters["_smtype"]);
        Assert.False(resolved.IsDeferred);
    }

    [Fact]
    public void A_short_link_opened_offline_resolves_once_the_device_is_online()
    {
        using var s = new SingularRig();
        var (link, _) = s.ShortLink(SingularRig.BaseLink, null, null, new() { ["lobby"] = "ABCD" });
        var online = false;
        // The delegate reads the captured variable at each call, so setting online to true later
        // is enough to bring the device back.
        s.Settings.IsOnline = () => online;
        s.Run(() =>
        {
            SingularSdk.SetSingularLinkHandler(s);
            SingularSdk.OpenLink(link!);
        });

        s.Rig.Harness.RunFrames(30);
        Assert.Empty(s.Resolved);

        online = true;
        s.Rig.Harness.RunUntilOrFail(() => s.Resolved.Count == 1, "resolved link", maxFrames: 5);
        Assert.Contains("ABCD", s.Resolved[0].Passthrough);
    }

    [Fact]
    public void A_link_opened_before_the_start_and_the_handler_is_delivered_once_both_are_there()
    {
        using var s = new SingularRig(start: false);
        s.Run(() => SingularSdk.OpenLink("lounge://join?lobby=AB%20CD&_p=%7B%22lobby%22%3A%22ABCD%22%7D"));
        s.Rig.Harness.RunFrames(3);
        s.Run(() => SingularSdk.Start("key"));
        s.Rig.Harness.RunFrames(3);
        // The SDK has started by now, but the link is still held because no handler is set.
        Assert.Empty(s.Resolved);

        s.Run(() => SingularSdk.SetSingularLinkHandler(s));
        s.Rig.Harness.RunUntilOrFail(() => s.Resolved.Count == 1, "resolved link");

        var resolved = Assert.Single(s.Resolved);
        Assert.Equal("lounge://join?lobby=AB%20CD&_p=%7B%22lobby%22%3A%22ABCD%22%7D", resolved.Deeplink);
        Assert.Equal("""{"lobby":"ABCD"}""", resolved.Passthrough);
        // The _p parameter is taken out of the map and appears decoded as Passthrough, and %20 in
        // the lobby value becomes a space; Deeplink above keeps the link as it was opened.
        Assert.Equal(new Dictionary<string, string> { ["lobby"] = "AB CD" }, resolved.UrlParameters);
    }
}
