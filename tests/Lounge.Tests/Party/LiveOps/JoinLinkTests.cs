/*
 * Checks how a host or phone builds its join links, swaps them for short ones and drops them.
 * CreateDeepLinkForLobbyCode sets the QR and share links to one long link at once and raises the
 * created event; the short links arrive after the rig's latency, replace both and raise the event
 * again. The tests steer that wait by advancing the harness clock or running frames, and read the
 * links, the event's codes and the device log through LinkDevice. The second class drives the same
 * controller from a real lobby being hosted, joined and left.
 */
using System.Text.Json.Nodes;
using System.Web;
using Lounge.Party.LiveOps;
using Lounge.Platform.LocalCloud;
using Lounge.Services.Links;

namespace Lounge.Tests.Party.LiveOps;

public sealed class JoinLinkTests
{
    // {"lobby":"ABCD","channel":"QR","referring_user_name":"Ana Sá","referring_user_id":"A1B2C3"} as a web form.
    private const string EncodedPassthrough =
        "%7b%22lobby%22%3a%22ABCD%22%2c%22channel%22%3a%22QR%22%2c%22referring_user_name%22%3a%22Ana+S%c3%a1%22%2c%22referring_user_id%22%3a%22A1B2C3%22%7d";

    [Fact]
    public void The_long_link_is_the_base_link_and_the_web_form_encoded_passthrough_of_the_four_keys_in_order()
    {
        // The default latency is half a second and no time is advanced in this test, so what is
        // read below is still the long link.
        using var rig = new LinkRig();
        var host = rig.Add();

        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));

        var expected = LinkRig.Base + "&_p=" + EncodedPassthrough;
        // The QR link and the share link start out identical; they differ only once the short
        // links are in.
        Assert.Equal((expected, expected), host.LinksNow);
        Assert.Equal("ABCD", host.Run(() => host.Links.CurrentLobbyCode));
        Assert.Equal(["ABCD"], host.Created);
        Assert.Contains(host.Device.Log.Entries, e => e.Message == "[KumbaraDeepLinkController.CreateDeepLink] Deep Link: \"" + expected + "\"");
    }

    [Theory]
    [InlineData(null, null, "{\"lobby\":\"WXYZ\",\"channel\":\"QR\",\"referring_user_name\":\"\",\"referring_user_id\":null}")]
    [InlineData("O'Neil (2)*!", "u-1", "{\"lobby\":\"WXYZ\",\"channel\":\"QR\",\"referring_user_name\":\"O'Neil (2)*!\",\"referring_user_id\":\"u-1\"}")]
    public void A_missing_user_id_is_json_null_and_the_unreserved_marks_stay_unencoded(string? nickname, string? userId, string json)
    {
        using var rig = new LinkRig();
        var host = rig.Add(nickname: nickname, userId: userId);

        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("WXYZ", DeepLinkChannel.QR));

        // A null nickname is written as an empty string while a null user id becomes JSON null, as
        // the first data row shows.
        var link = host.LinksNow.Qr!;
        Assert.Equal(json, HttpUtility.ParseQueryString(new Uri(link).Query)["_p"]);
        // Pins the exact encoding: the apostrophe becomes %27 and the space a plus sign, while ( )
        // * and ! stay as they are. Decoding alone would not show this, since both spellings
        // decode to the same name.
        if (nickname is not null) Assert.EndsWith("O%27Neil+(2)*!%22%2c%22referring_user_id%22%3a%22u-1%22%7d", link);
    }

    [Fact]
    public void An_empty_parameter_set_gives_the_base_link_alone_and_an_empty_code_clears_the_links()
    {
        using var rig = new LinkRig();
        var host = rig.Add();
        // Without parameters even the "&_p=" part is left out.
        Assert.Equal(LinkRig.Base, KumbaraDeepLinkController.LongLink(LinkRig.Base, []));

        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("", DeepLinkChannel.QR));

        // An empty code clears the two links but keeps CurrentLobbyCode at ABCD and raises no
        // event, so null links do not imply that the code is gone.
        Assert.Equal((null, null), host.LinksNow);
        Assert.Equal("ABCD", host.Run(() => host.Links.CurrentLobbyCode));
        Assert.Equal(["ABCD"], host.Created);
    }

    [Fact]
    public void The_short_links_arrive_after_the_latency_the_qr_one_with_the_room_code_and_the_event_fires_again()
    {
        using var rig = new LinkRig(latency: 0.5);
        var host = rig.Add();
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));
        var longLink = host.LinksNow.Qr;

        // 0.4 seconds is short of the 0.5 second latency; the next step brings the total to 0.6
        // and lets the answers in.
        rig.Harness.AdvanceSeconds(0.4);
        Assert.Equal((longLink, longLink), host.LinksNow);

        rig.Harness.AdvanceSeconds(0.2);
        var (qr, share) = host.LinksNow;
        // The QR link alone gets the lobby parameter, which is what lets a scanner read the code
        // from it without resolving the short link.
        Assert.Matches("^http://127\\.0\\.0\\.1/sl/[0-9A-Za-z]{10}\\?lobby=ABCD$", qr);
        Assert.Matches("^http://127\\.0\\.0\\.1/sl/[0-9A-Za-z]{10}$", share);
        // With the suffix cut off the two links still differ, so each channel has a short link of
        // its own.
        Assert.NotEqual(qr![..^"?lobby=ABCD".Length], share);
        // One event belongs to the long link and one to the pair of short links, not one to each
        // short link.
        Assert.Equal(["ABCD", "ABCD"], host.Created);

        // The service got the referrer apart and a passthrough of the code and the channel only.
        var records = Directory.GetFiles(Path.Combine(rig.CloudFolder, "attribution", "short-links")).Select(f => JsonNode.Parse(File.ReadAllText(f))!).ToArray();
        // Each creation leaves one record per channel in the cloud folder; sorting makes the check
        // independent of file order.
        Assert.Equal(["QR", "Share"], records.Select(r => (string)r["passthrough"]!["channel"]!).Order());
        Assert.All(records, r =>
        {
            Assert.Equal(("Ana Sá", "A1B2C3", LinkRig.Base), ((string?)r["referrerName"], (string?)r["referrerId"], (string?)r["baseLink"]));
            Assert.Equal(["channel", "lobby"], r["passthrough"]!.AsObject().Select(p => p.Key).Order());
        });
    }

    [Fact]
    public void When_the_short_links_fail_both_links_stay_the_long_link_and_the_error_is_only_logged()
    {
        using var rig = new LinkRig(latency: 0, shortLinkError: "Service unavailable (503)");
        var host = rig.Add();
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));
        var longLink = host.LinksNow.Qr;

        rig.Harness.RunFrames(3);

        Assert.Equal((longLink, longLink), host.LinksNow);
        Assert.Equal(["ABCD"], host.Created);
        // Both requests fail and each logs its own line, hence two; neither is logged at error
        // level nor raises the created event again.
        Assert.Equal(2, host.Device.Log.Entries.Count(e => e.Message == "[KumbaraDeepLinkController.OnReferrerShortLinkCreated] Short Link: null; Error: \"Service unavailable (503)\""));
        host.Device.AssertNoErrors();
    }

    [Fact]
    public void The_qr_code_carries_the_qr_link_only_for_the_current_code_and_the_bare_code_otherwise()
    {
        using var rig = new LinkRig(latency: 0);
        var host = rig.Add();
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));
        rig.Harness.RunFrames(2);
        var qr = host.LinksNow.Qr;

        Assert.Equal(qr, host.Run(() => host.Links.QrTextForRoomCode("ABCD")));
        // For a code other than the current one the link would lead to the wrong room, so the code
        // itself is returned.
        Assert.Equal("WXYZ", host.Run(() => host.Links.QrTextForRoomCode("WXYZ")));
        // The comparison with the current code is case-sensitive: "abcd" does not match ABCD and
        // is returned unchanged.
        Assert.Equal("abcd", host.Run(() => host.Links.QrTextForRoomCode("abcd")));
        // Either text reads back to the code on a phone.
        Assert.All(new[] { qr!, "ABCD" }, text => Assert.Equal("ABCD", host.Run(() => KumbaraDeepLinkController.TryGetLobbyCodeFromText(text, out var c) ? c : null)));
    }

    [Fact]
    public void A_short_link_that_arrives_after_the_links_moved_to_another_room_is_ignored()
    {
        // On this timeline the ABCD short links are due at 0.5 seconds and the WXYZ ones,
        // requested at 0.3, at 0.8. The checks fall at 0.6, after the stale answer, and at 0.9,
        // after the valid one.
        using var rig = new LinkRig(latency: 0.5);
        var host = rig.Add();
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("ABCD", DeepLinkChannel.QR));
        rig.Harness.AdvanceSeconds(0.3);
        host.Run(() => host.Links.CreateDeepLinkForLobbyCode("WXYZ", DeepLinkChannel.QR));

        rig.Harness.AdvanceSeconds(0.3);
        // At 0.6 seconds the late ABCD answer has been dropped, so the long WXYZ link is still in
        // place.
        Assert.StartsWith(LinkRig.Base, host.LinksNow.Qr);
        Assert.Contains("WXYZ", HttpUtility.ParseQueryString(new Uri(host.LinksNow.Qr!).Query)["_p"]);

        rig.Harness.AdvanceSeconds(0.3);
        Assert.EndsWith("?lobby=WXYZ", host.LinksNow.Qr);
        // One event per long link and one for the WXYZ short links; the ignored answer raises
        // none.
        Assert.Equal(["ABCD", "WXYZ", "WXYZ"], host.Created);
    }
}

/// <summary>
/// Runs the link controller beside a lobby manager on the same devices, so that lobby changes, not
/// direct calls, create and clear the links.
/// </summary>
public sealed class JoinLinkLobbyTests
{
    [Fact]
    public void The_host_builds_links_for_its_new_lobby_a_phone_for_the_lobby_it_joined_and_leaving_clears_them()
    {
        using var lobbies = new Lounge.Tests.Net.Eos.LobbyRig(seed: 1420);
        // Sharing the lobby rig's harness puts both rigs on one clock and one set of devices.
        using var rig = new LinkRig(latency: 0, harness: lobbies.Harness);
        var (hostLobby, code) = lobbies.HostWithLobby();
        var host = rig.Attach(hostLobby.Device, nickname: "Host", userId: "host-id");
        rig.Harness.RunFrames(3);

        // Started after the lobby existed: the links are built at once.
        Assert.Equal(code, host.Run(() => host.Links.CurrentLobbyCode));
        Assert.EndsWith("?lobby=" + code, host.LinksNow.Qr);

        var phoneLobby = lobbies.Add("phone", phone: true);
        var phone = rig.Attach(phoneLobby.Device, nickname: "Bia", userId: "phone-id");
        rig.Harness.RunFrames(1);
        Assert.Null(phone.LinksNow.Qr);
        // Joining with the code in lower case must still give a link that carries the code as the
        // host holds it.
        phone.Run(() => phoneLobby.Lobby.JoinLobby(code.ToLowerInvariant()));
        rig.Harness.RunUntilOrFail(() => phone.LinksNow.Qr?.EndsWith("?lobby=" + code, StringComparison.Ordinal) ?? false, "the phone's QR link");
        // The phone builds its own link and names itself as the referrer, rather than taking over
        // the host's link.
        Assert.Contains(phone.Device.Log.Entries, e => e.Message.StartsWith("[KumbaraDeepLinkController.CreateDeepLink] Deep Link: ", StringComparison.Ordinal)
            && e.Message.Contains("%22referring_user_name%22%3a%22Bia%22", StringComparison.Ordinal));

        // Dropping the connection counts as leaving: the links clear, yet the last code stays.
        phone.Run(() => phoneLobby.Network.ClientManager.StopConnection());
        rig.Harness.RunUntilOrFail(() => phone.LinksNow == (null, null), "the links cleared");
        Assert.Equal(code, phone.Run(() => phone.Links.CurrentLobbyCode));
        // CurrentLobbyCode still equals the code asked for, but with no link left the QR text
        // falls back to the bare code.
        Assert.Equal(phone.Run(() => phone.Links.CurrentLobbyCode), phone.Run(() => phone.Links.QrTextForRoomCode(code)));
    }
}
