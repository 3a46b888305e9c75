/*
 * Checks the content editor's way of making short links, which posts the long link to an HTTP
 * endpoint and reads the short one from the JSON answer. A device marked as an editor gets a link
 * controller whose shortening host is the loopback server, and frames are pumped until the
 * callback has run. The second test leaves the host unset and expects an error without any
 * request. The server belongs to the test instance, and xUnit makes a new one for each case, so
 * recorded requests do not mix.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Party.LiveOps;
using Lounge.Services.Links;
using Lounge.Tests.Net;
using Lounge.Tests.Party.LiveOps;
using Lounge.TestSupport;

namespace Lounge.Tests.Services.Links;

/// <summary>In the content editor the short links come from the service's shortening endpoint, here a loopback listener.</summary>
public sealed class EditorShortLinkTests : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private string _answer = "";

    /// <summary>
    /// The handler reads the field on each request, so a test can set its answer after the server
    /// has started.
    /// </summary>
    public EditorShortLinkTests() => _server = new LoopbackHttpServer((_, _) => (200, _answer, null));

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("{\"short_link\":\"http://127.0.0.1/sl/editor1\"}", "http://127.0.0.1/sl/editor1", null)]
    [InlineData("{\"other\":\"x\"}", null, "Response doesn't contain short_link key")]
    public void The_editor_posts_the_long_link_with_the_referrer_in_the_map_and_reads_the_short_link_from_the_answer(string answer, string? link, string? error)
    {
        _answer = answer;
        using var harness = new DeviceHarness(seed: 1161);
        var facts = DeviceFactsPresets.Host();
        // This flag makes the controller use the HTTP endpoint.
        facts.IsEditor = true;
        var device = harness.AddDevice("editor", facts);
        var rig = new LinkRig(latency: 0, harness: harness);
        rig.ConfigureServices(device);
        var controller = device.Run(LinkRig.AddController);
        device.Run(() => controller._shortenLinkHost = _server.Base);
        var map = new Dictionary<string, string?> { ["lobby"] = "ABCD" };
        (string? Link, string? Error)? result = null;

        device.Run(() => controller.TryCreateShortTrackingLink(LinkRig.Base, "http://long/link?x=1", "Ana", "u1", DeepLinkChannel.QR, map, (d, e) => result = (d, e)));
        var watch = Stopwatch.StartNew();
        // The request runs in real time, so the frames are paced with short sleeps. After ten
        // seconds the result is still null and the comparison below fails.
        while (result is null && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            harness.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal((link, error), result);
        // The editor adds the referrer and the channel to the caller's own map, which held only
        // the lobby.
        Assert.Equal(("Ana", "u1", "QR"), (map["referring_user_name"], map["referring_user_id"], map["channel"]));
        // One POST is made, and its body holds only the long link with its query unchanged. The
        // map entries are not sent.
        Assert.Equal(["POST /api/v1/s2s/shorten_link?a=lounge-local application/json application/json {\"long_link\":\"http://long/link?x=1\"}"], _server.Requests);
    }

    [Fact]
    public void Without_a_shortening_host_the_editor_answers_the_error_in_a_later_frame()
    {
        using var harness = new DeviceHarness(seed: 1162);
        var facts = DeviceFactsPresets.Host();
        facts.IsEditor = true;
        var device = harness.AddDevice("editor", facts);
        new LinkRig(latency: 0, harness: harness).ConfigureServices(device);
        var controller = device.Run(LinkRig.AddController);
        string? error = null;

        device.Run(() => controller.TryCreateShortTrackingLink(LinkRig.Base, "http://long", null, null, DeepLinkChannel.Share, [], (_, e) => error = e));
        // Still null right after the call: even an error known at once is held back until the next
        // frame, so the callback does not run inside the call.
        Assert.Null(error);
        harness.Frame();

        Assert.Equal(SingularDeepLinkController.NoShortenHostError, error);
        Assert.Empty(_server.Requests);
    }
}
