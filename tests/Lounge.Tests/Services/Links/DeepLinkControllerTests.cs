/*
 * Checks how deep links are parsed, merged, announced and created. Incoming links are fed in by
 * direct calls to the controller or through SingularSdk.OpenLink, and end as a URL, a parameter
 * map, an event and an acquisition record for analytics. The tests for outgoing links ask a host
 * device for short links, whose answers arrive in later frames. Maps are flattened to sorted text
 * before they are compared. Code runs inside a device's Run call because the controllers and the
 * event belong to that device.
 */
using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Party.LiveOps;
using Lounge.Platform.Attribution;
using Lounge.Services.Analytics;
using Lounge.Services.Links;
using Lounge.Tests.Party.LiveOps;

namespace Lounge.Tests.Services.Links;

public sealed class DeepLinkControllerTests
{
    /// <summary>
    /// A repeated key keeps its last value, and "b" without an equals sign is dropped. "a=b=c"
    /// keeps only "b", and what follows a second question mark is lost. The fragment stays part of
    /// the last value, and percent escapes are left as they are.
    /// </summary>
    [Theory]
    [InlineData("scheme://join?lobby=ABCD&channel=QR", "channel=QR;lobby=ABCD")]
    [InlineData("x?a=1&a=2&b", "a=2")]
    [InlineData("x?a=b=c", "a=b")]
    [InlineData("x?a=1?b=2", "a=1")]
    [InlineData("x?name=Ana%20S%C3%A1&frag=1#top", "frag=1#top;name=Ana%20S%C3%A1")]
    [InlineData("kumbara://join", "")]
    [InlineData("", "")]
    public void The_query_after_the_first_question_mark_is_split_into_undecoded_pairs(string url, string expected)
    {
        using var rig = new LinkRig();
        var device = rig.Add();

        var parameters = device.Run(() =>
        {
            // A leftover from an earlier link. It is missing from every expected result because
            // keepExistingParams is false.
            device.Links.SetDeepLinkParameter("old", "1");
            device.Links.ParseUrlParameters(url, keepExistingParams: false);
            return Flatten(device.Links.Parameters);
        });

        Assert.Equal(expected, parameters);
    }

    [Fact]
    public void A_resolved_link_merges_query_sdk_parameters_and_passthrough_the_passthrough_winning_then_the_sdk()
    {
        using var rig = new LinkRig();
        var phone = rig.Add("phone", phone: true);
        var heard = new List<string>();
        phone.Run(() => ADeepLinkController.OnDeepLinkReceived += (url, p) => heard.Add(url + " " + Flatten(p)));

        // "k" comes from all three sources and ends as "passthrough". Each source also has a key
        // of its own (q and v, s, lobby), which all survive. The null "none" is left out, which
        // gives the five parameters in the log line.
        phone.Run(() => phone.Links.OnSingularLinkResolved(new SingularLinkParams(
            "kumbara://join?k=query&q=1&v=%20",
            "{\"k\":\"passthrough\",\"lobby\":\"ABCD\",\"none\":null}",
            false,
            new Dictionary<string, string> { ["k"] = "sdk", ["s"] = "2" })));

        Assert.Equal(["kumbara://join?k=query&q=1&v=%20 k=passthrough;lobby=ABCD;q=1;s=2;v=%20"], heard);
        Assert.Equal("kumbara://join?k=query&q=1&v=%20", phone.Run(() => phone.Links.DeepLinkUrl));
        Assert.Contains(phone.Device.Log.Entries, e => e.Message == "[DeepLinkController.SetDeepLinkUrl] Parameter Count: 5; URL: \"kumbara://join?k=query&q=1&v=%20\"");
    }

    /// <summary>
    /// Broken JSON, an array instead of an object, and an object holding a number. In each case the
    /// passthrough is dropped with a warning and the link's own query still counts.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"ABCD\"]")]
    [InlineData("{\"lobby\":4}")]
    public void A_passthrough_that_is_not_an_object_of_texts_is_warned_about_and_the_link_still_arrives(string passthrough)
    {
        using var rig = new LinkRig();
        var phone = rig.Add("phone", phone: true);

        phone.Run(() => phone.Links.OnSingularLinkResolved(new SingularLinkParams("kumbara://join?lobby=WXYZ", passthrough, false, new Dictionary<string, string>())));

        Assert.Equal("lobby=WXYZ", phone.Run(() => Flatten(phone.Links.Parameters)));
        Assert.Contains(phone.Device.Log.Entries, e => e.Message.StartsWith("[SingularDeepLinkController.OnSingularLinkResolved] Error parsing passthrough parameters: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the second row pcid is missing, so the campaign id repeats the name "Spring". With no
    /// query a record is still sent, with both fields empty.
    /// </summary>
    [Theory]
    [InlineData("pcn=Spring&pcid=77&pcrid=c9&utm_medium=qr&wpsrc=web&cl=click1&referring_user_id=u1", "Spring", "77")]
    [InlineData("pcn=Spring", "Spring", "Spring")]
    [InlineData("", "", "")]
    public void The_attribution_goes_to_analytics_as_a_user_acquisition_with_the_campaign_id_falling_back_to_its_name(string query, string name, string id)
    {
        using var rig = new LinkRig();
        var phone = rig.Add("phone", phone: true);
        var recording = phone.Run(() => DataAsset.Create<RecordingAnalyticsService>());
        phone.Run(() =>
        {
            var go = new GameObject("Analytics");
            // Inactive until the build settings and the recording service are assigned, because
            // the controller needs them when it becomes active.
            go.SetActive(false);
            var analytics = go.AddComponent<AnalyticsController>();
            analytics._buildSettings = DataAsset.Create<ZelkBuildSettings>();
            analytics._defaultAnalyticsServices = [recording];
            go.SetActive(true);
        });
        rig.Harness.RunFrames(1);

        phone.Run(() => phone.Links.OnSingularLinkResolved(new SingularLinkParams("kumbara://join?" + query, "", false, new Dictionary<string, string>())));

        var record = Assert.Single(recording.Acquisitions);
        Assert.Equal(("Singular", name, id), (record.Provider, record.CampaignName, record.CampaignId));
        // Only the first row is longer than 20 characters and carries the remaining fields;
        // "pcn=Spring" has 10.
        if (query.Length > 20)
            Assert.Equal(("c9", "qr", "web", "click1", "u1"), (record.CreativeId, record.Medium, record.Source, record.ClickId, record.ReferrerUserId));
    }

    [Fact]
    public void The_second_short_link_call_gets_the_map_without_the_referrer_and_with_its_own_channel()
    {
        using var rig = new LinkRig(latency: 0);
        var host = rig.Add();
        var map = new Dictionary<string, string?> { ["lobby"] = "ABCD", ["channel"] = "QR", ["referring_user_name"] = "Ana", ["referring_user_id"] = "u1" };
        var answers = new List<string?>();

        host.Run(() => host.Links.TryCreateShortTrackingLink(LinkRig.Base, "long", "Ana", "u1", DeepLinkChannel.QR, map, (d, _) => answers.Add(d)));
        // The call edits the caller's own map: both referrer entries are gone before any answer
        // has come. A caller that reuses the map therefore passes on a changed one.
        Assert.Equal("channel=QR;lobby=ABCD", Flatten(map!));
        host.Run(() => host.Links.TryCreateShortTrackingLink(LinkRig.Base, "long", "Ana", "u1", DeepLinkChannel.Share, map, (d, _) => answers.Add(d)));
        Assert.Equal("channel=Share;lobby=ABCD", Flatten(map!));
        // Even with zero latency the callback does not run inside the call, so callers can rely on
        // it coming in a later frame.
        Assert.Empty(answers);

        rig.Harness.RunFrames(2);
        // The two channels must give two different links, neither of them null.
        Assert.Equal(2, answers.Distinct().Count(a => a is not null));
    }

    [Fact]
    public void A_phone_opened_with_the_hosts_qr_link_at_start_and_another_while_running_gets_each_room_code()
    {
        using var rig = new LinkRig(latency: 0.25);
        var host = rig.Add();
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));
        rig.Harness.AdvanceSeconds(0.5);
        var qr = host.LinksNow.Qr!;
        Assert.EndsWith("?lobby=ABCD", qr);

        // At start: the system hands the link over before the app's controller exists.
        var phoneDevice = rig.Harness.AddPhone("phone");
        rig.ConfigureServices(phoneDevice);
        phoneDevice.Run(() => SingularSdk.OpenLink(qr));
        var codes = new List<string>();
        // Subscribed before the controller is added, since the link opened above is announced
        // while the controller starts.
        phoneDevice.Run(() => ADeepLinkController.OnDeepLinkReceived += (_, p) => codes.Add(p.GetValueOrDefault("lobby") ?? "none"));
        var phoneLinks = phoneDevice.Run(LinkRig.AddController);
        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(["ABCD"], codes);
        // The short link is resolved to its plain target. The room code and the channel arrive as
        // parameters and are not part of this URL.
        Assert.Equal("kumbara://join", phoneDevice.Run(() => phoneLinks.DeepLinkUrl));
        Assert.Equal("QR", phoneDevice.Run(() => phoneLinks.Parameters["channel"]));

        // While running: a long link of another room.
        phoneDevice.Run(() => SingularSdk.OpenLink(KumbaraDeepLinkController.LongLink(LinkRig.Base, new Dictionary<string, string?> { ["lobby"] = "WXYZ" })));
        rig.Harness.AdvanceSeconds(0.5);
        // Each link is announced once, and the second replaces the first room code without a
        // restart.
        Assert.Equal(["ABCD", "WXYZ"], codes);
        phoneDevice.AssertNoErrors();
    }

    [Fact]
    public void An_overlong_link_is_ignored_and_a_link_with_many_pairs_keeps_a_bounded_map()
    {
        using var rig = new LinkRig();
        var phone = rig.Add("phone", phone: true);

        phone.Run(() => phone.Links.SetDeepLinkUrl("kumbara://join?lobby=ABCD", parseParameters: true));
        // The 5000-character key makes the link too long, so it is refused as a whole and the
        // earlier URL stays in place.
        phone.Run(() => phone.Links.SetDeepLinkUrl("kumbara://join?" + new string('a', 5000) + "=1", parseParameters: true));
        Assert.Equal("kumbara://join?lobby=ABCD", phone.Run(() => phone.Links.DeepLinkUrl));

        var many = "kumbara://join?" + string.Join("&", Enumerable.Range(0, 200).Select(i => $"k{i}={i}"));
        phone.Run(() => phone.Links.SetDeepLinkUrl(many, parseParameters: true));
        // The link itself is accepted, but of its 200 pairs only MaxParameters are kept, so a link
        // cannot make the map grow without limit.
        Assert.Equal(ADeepLinkController.MaxParameters, phone.Run(() => phone.Links.Parameters.Count));
    }

    /// <summary>
    /// Sorted by ordinal key, so the expected texts do not depend on the dictionary's order or on
    /// the culture.
    /// </summary>
    private static string Flatten(IReadOnlyDictionary<string, string> map) =>
        string.Join(";", map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// For the maps passed to link creation, whose values may be null; a null prints as nothing
    /// after the equals sign.
    /// </summary>
    private static string Flatten(Dictionary<string, string?> map) =>
        string.Join(";", map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
}
