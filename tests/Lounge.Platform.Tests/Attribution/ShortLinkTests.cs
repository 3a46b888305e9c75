/*
 * Tests the creation of short links: the link's form, the file stored for it, the timing of the
 * answer and the failures. Requests go mostly through the rig's ShortLink helper, which waits for
 * the callback; tests that need two requests in one call or the exact time of the answer use
 * SingularSdk directly. Results are checked against the callback, the short-links folder and the
 * recorded calls.
 */
using System.Text.Json;
using Lounge.Platform.Attribution;

namespace Lounge.Platform.Tests.Attribution;

public sealed class ShortLinkTests
{
    [Fact]
    public void A_short_link_is_a_loopback_link_recorded_in_a_file_and_the_same_request_gives_the_same_link()
    {
        using var s = new SingularRig();
        var passthrough = new Dictionary<string, string> { ["lobby"] = "ABCD", ["channel"] = "QR" };

        var (link, error) = s.ShortLink(SingularRig.BaseLink, "Ana", "user-1", passthrough);

        Assert.Null(error);
        Assert.Matches("^http://127\\.0\\.0\\.1/sl/[0-9A-Za-z]{10}$", link);
        // Assert.Single also proves that one request writes exactly one file.
        var record = JsonDocument.Parse(File.ReadAllText(Assert.Single(Directory.GetFiles(s.ShortLinksFolder)))).RootElement;
        Assert.Equal(link, record.GetProperty("shortLink").GetString());
        Assert.Equal(SingularRig.BaseLink, record.GetProperty("baseLink").GetString());
        Assert.Equal("Ana", record.GetProperty("referrerName").GetString());
        Assert.Equal("user-1", record.GetProperty("referrerId").GetString());
        Assert.Equal("ABCD", record.GetProperty("passthrough").GetProperty("lobby").GetString());

        // The passthrough is handed over as a new dictionary, so getting the same link shows that
        // requests are matched by content and not by instance. Changing channel from QR to Share
        // is enough for a different link.
        Assert.Equal(link, s.ShortLink(SingularRig.BaseLink, "Ana", "user-1", new(passthrough)).Link);
        Assert.NotEqual(link, s.ShortLink(SingularRig.BaseLink, "Ana", "user-1", new(passthrough) { ["channel"] = "Share" }).Link);
    }

    [Fact]
    public void The_passthrough_map_is_copied_at_the_call_so_later_changes_by_the_caller_do_not_leak_in()
    {
        using var s = new SingularRig();
        var passthrough = new Dictionary<string, string> { ["channel"] = "QR" };
        string? first = null;
        string? second = null;

        s.Run(() =>
        {
            SingularSdk.CreateReferrerShortLink(SingularRig.BaseLink, "Ana", "user-1", passthrough, (data, _) => first = data);
            // The map changes while the first request is still unanswered. If the SDK kept a
            // reference to it, both requests would carry Share and give the same link.
            passthrough["channel"] = "Share";
            SingularSdk.CreateReferrerShortLink(SingularRig.BaseLink, "Ana", "user-1", passthrough, (data, _) => second = data);
        });
        s.Rig.Harness.RunUntilOrFail(() => first is not null && second is not null, "both short links");

        Assert.NotEqual(first, second);
        var channels = s.Calls().Where(c => (string?)c["call"] == "CreateReferrerShortLink").Select(c => (string?)c["passthrough"]!["channel"]);
        Assert.Equal(["QR", "Share"], channels);
    }

    [Fact]
    public void The_answer_arrives_after_the_latency_in_a_later_frame()
    {
        using var s = new SingularRig(latency: 0.75);
        var answeredAt = -1.0;
        // The start value of -1 marks an answer that hasn't come, since device time isn't
        // negative.
        s.Run(() => SingularSdk.CreateReferrerShortLink(SingularRig.BaseLink, null, null, null, (_, _) => answeredAt = s.Rig.Device.Runtime.Time.UnscaledTime));

        s.Rig.Harness.AdvanceSeconds(0.7);
        Assert.Equal(-1.0, answeredAt);
        // At 0.7 s the latency of 0.75 s is still running, so the answer must fall within the next
        // few frames.
        s.Rig.Harness.RunUntilOrFail(() => answeredAt >= 0, "short link callback", maxFrames: 10);

        // The range is in absolute device time, not time since the call, so it relies on the
        // request being made close to time zero; the 0.05 s above the latency leaves room for the
        // frame in which the answer lands.
        Assert.InRange(answeredAt, 0.75, 0.8);
    }

    [Theory]
    [InlineData("not started", SingularSdk.ErrorNotStarted)]
    [InlineData("offline", SingularSdk.ErrorOffline)]
    [InlineData("injected", "Quota exceeded")]
    [InlineData("bad base link", "Invalid base link: \"not a link\".")]
    public void A_failed_request_answers_no_link_and_the_error_and_stores_nothing(string failure, string expected)
    {
        // The SDK is left unstarted for just one case, so each row meets a single cause of
        // failure.
        using var s = new SingularRig(start: failure != "not started");
        if (failure == "offline") s.Settings.IsOnline = () => false;
        if (failure == "injected") s.Settings.ShortLinkError = "Quota exceeded";

        var (link, error) = s.ShortLink(failure == "bad base link" ? "not a link" : SingularRig.BaseLink, "Ana", "user-1", []);

        Assert.Null(link);
        Assert.Equal(expected, error);
        // The folder may not exist when nothing was stored. The first test short-circuits the
        // second, as enumerating a missing folder would throw.
        Assert.False(Directory.Exists(s.ShortLinksFolder) && Directory.EnumerateFiles(s.ShortLinksFolder).Any());
        // The failed call is still recorded, with the same text in "dropped" that the callback
        // received.
        Assert.Equal(expected, (string?)s.Calls().Last()["dropped"]);
    }
}
