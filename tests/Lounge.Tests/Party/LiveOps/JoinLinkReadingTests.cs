/*
 * Checks which texts a device accepts as a join link and which room code it reads out of them. The
 * table-driven test runs each text on a simulated phone and compares the result, the code and the
 * logged error; later tests change the code rules through remote settings, feed in random texts,
 * and read back a link built by the same controller. The calls go through the device's Run, so the
 * controller works in that device's scope and its errors land in that device's log. xUnit builds a
 * new instance for each test case, so log entries from one case cannot reach the next.
 */
using System.Web;
using Lounge.Engine.Logging;
using Lounge.Party.LiveOps;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.LiveOps;

public sealed class JoinLinkReadingTests : IDisposable
{
    /// <summary>
    /// Percent-encoded JSON with lobby ABCD, channel QR, user name Ana and a null user id; it is
    /// appended after "&amp;_p=" to form a complete long link.
    /// </summary>
    private const string Passthrough = "%7b%22lobby%22%3a%22ABCD%22%2c%22channel%22%3a%22QR%22%2c%22referring_user_name%22%3a%22Ana%22%2c%22referring_user_id%22%3anull%7d";

    private readonly DeviceHarness _harness = new(seed: 7);
    private readonly TestDevice _device;

    public JoinLinkReadingTests() => _device = _harness.AddDevice("phone");

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The third value is matched as a substring of a logged message, so a row may give the whole
    /// message or just its telling part. Escapes are undone before the check: "AB%31D" is reported
    /// as "AB1D". When both a lobby parameter and a passthrough are present the parameter wins, as
    /// the row with ABCD and WXYZ shows, while an empty "lobby=" counts as absent.
    /// </summary>
    public static TheoryData<string?, string?, string?> Cases => new()
    {
        // text, the code read (null: refused), the error logged
        { "ABCD", "ABCD", null },
        { "abcd", "abcd", null },
        { "http://127.0.0.1/sl/Xy12AbCd34?lobby=ABCD", "ABCD", null },
        { "kumbara://join?channel=QR&lobby=ABCD", "ABCD", null },
        { LinkRig.Base + "&_p=" + Passthrough, "ABCD", null },
        { "http://127.0.0.1/sl/x?lobby=ABCD&_p=%7b%22lobby%22%3a%22WXYZ%22%7d", "ABCD", null },
        { null, null, KumbaraDeepLinkController.EmptyTextError },
        { "", null, KumbaraDeepLinkController.EmptyTextError },
        { "ABC", null, KumbaraDeepLinkController.NotALinkError },
        { "ABCDE", null, KumbaraDeepLinkController.NotALinkError },
        { "AB1D", null, "\"AB1D\" is not a room code: it needs 4 characters of \"ABCDEFGHIJKLMNOPQRSTUVWXYZ\"." },
        { "AB D", null, "is not a room code" },
        { "ÀBCD", null, "is not a room code" },
        { "../../etc/passwd", null, KumbaraDeepLinkController.NotALinkError },
        { "not a link at all", null, KumbaraDeepLinkController.NotALinkError },
        { "http://127.0.0.1/sl/x?lobby=ABCDE", null, "\"ABCDE\" is not a room code" },
        { "http://127.0.0.1/sl/x?lobby=AB%31D", null, "\"AB1D\" is not a room code" },
        { "http://127.0.0.1/sl/x?lobby=AB%3bD", null, "\"AB;D\" is not a room code" },
        { "http://127.0.0.1/sl/x?_p=%7b%22lobby%22%3a%22AB%22%7d", null, "\"AB\" is not a room code" },
        { "http://127.0.0.1/sl/x?_p=%7b%22channel%22%3a%22QR%22%7d", null, "QR Code does not contain a lobby code. Passthrough Params: \"{\\\"channel\\\":\\\"QR\\\"}\"" },
        { "http://127.0.0.1/sl/x?_p=not-json", null, "QR Code does not contain a lobby code. Passthrough Params: \"not-json\"" },
        { "http://127.0.0.1/sl/x?_p=%5b%22ABCD%22%5d", null, "QR Code does not contain a lobby code. Passthrough Params: \"[\\\"ABCD\\\"]\"" },
        { "http://127.0.0.1/sl/x?_p=%7b%22lobby%22%3a4%7d", null, "QR Code does not contain a lobby code" },
        { "http://127.0.0.1/sl/x?lobby=", null, KumbaraDeepLinkController.MissingPassthroughError },
        { "http://127.0.0.1/lounge/join", null, KumbaraDeepLinkController.MissingPassthroughError },
        { "file:///etc/passwd", null, KumbaraDeepLinkController.MissingPassthroughError },
        { "http://127.0.0.1/?lobby=" + new string('A', 5000), null, "characters is over the limit of 4096" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_code_comes_from_the_bare_code_the_lobby_parameter_or_the_passthrough_and_anything_else_is_refused(string? text, string? code, string? error)
    {
        // Tuple elements are evaluated left to right, so c already holds the out value when it is
        // read as the second element.
        var (ok, read) = _device.Run(() => (KumbaraDeepLinkController.TryGetLobbyCodeFromText(text, out var c), c));

        // A refusal must also leave the out value null, not merely return false.
        Assert.Equal((code is not null, code), (ok, read));
        var errors = _device.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // An accepted text must log no error at all; a refused one needs at least one error
        // containing the expected text.
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(errors, m => m.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void The_rules_follow_the_lobby_managers_code_length_and_alphabet()
    {
        // Replaces the default rule of four letters from A to Z with five letters out of A, B and
        // C.
        var settings = new Lounge.Tests.Net.Eos.FakeRemoteSettings { IsInitialized = true };
        settings.Values[Lounge.Net.Eos.ZNetLobbyManagerEOS.LobbyCodeLengthKey] = "5";
        settings.Values[Lounge.Net.Eos.ZNetLobbyManagerEOS.LobbyValidCharactersKey] = "ABC";
        _device.Run(() =>
        {
            var go = new Lounge.Engine.GameObject("Lobby");
            // The object stays inactive until the settings are assigned, so the lobby manager does
            // not become active without them.
            go.SetActive(false);
            go.AddComponent<Lounge.Net.Eos.ZNetLobbyManagerEOS>()._remoteSettings = settings;
            go.SetActive(true);
        });
        _harness.RunFrames(1);
        var read = _device.Run(() =>
        {
            return new[] { "ABCAB", "ABCD", "ABCAD", "kumbara://join?lobby=cabba" }
                .Select(t => KumbaraDeepLinkController.TryGetLobbyCodeFromText(t, out var c) ? c : null).ToArray();
        });

        // "ABCAB" fits both rules, "ABCD" is too short, and "ABCAD" has the right length but
        // contains D. "cabba" passes because case is ignored in the check, and it comes back in
        // the case it was typed.
        Assert.Equal(new string?[] { "ABCAB", null, null, "cabba" }, read);
    }

    [Fact]
    public void A_flood_of_random_texts_never_throws_and_yields_only_valid_codes()
    {
        // The fixed seed yields the same 2000 texts on each run, so a failure can be repeated.
        var random = new Random(18);
        // The pool mixes code letters with digits, URL and JSON punctuation, a backslash and a
        // non-ASCII letter, to reach the parsing branches as well as the bare-code check.
        const string pool = "ABCDabcd1234:/?&=%#_p{}\"lobby ,.[]\\é";
        var codes = _device.Run(() => Enumerable.Range(0, 2000).Select(_ =>
        {
            // The upper bound of Next is exclusive, so lengths run from 0 to 79 and the empty text
            // is included.
            var text = new string(Enumerable.Range(0, random.Next(0, 80)).Select(_ => pool[random.Next(pool.Length)]).ToArray());
            // About a third of the texts get a query prefix, since purely random text would seldom
            // form a link.
            return KumbaraDeepLinkController.TryGetLobbyCodeFromText(random.Next(3) == 0 ? "http://h/?" + text : text, out var c) ? c : null;
        }).Where(c => c is not null).ToArray());

        Assert.All(codes, c => Assert.Matches("^[A-Za-z]{4}$", c));
    }

    [Fact]
    public void A_link_made_here_reads_back_through_System_Uri_and_a_standard_query_parser()
    {
        // The name holds the characters that would split or cut a query if left unescaped: space,
        // &, =, +, ?, # and %.
        var link = KumbaraDeepLinkController.LongLink(LinkRig.Base, new Dictionary<string, string?>
        {
            ["lobby"] = "ABCD",
            ["channel"] = "QR",
            ["referring_user_name"] = "Zé & Ana=1+1 ?#%",
            ["referring_user_id"] = null,
        });

        var uri = new Uri(link);
        var query = HttpUtility.ParseQueryString(uri.Query);
        // The room code is not a query parameter of its own here, so reading this link back
        // depends on the JSON in "_p".
        Assert.Equal(new string?[] { "_dl", "_smtype", "_p" }, query.AllKeys);
        Assert.Equal("kumbara://join", query["_dl"]);
        Assert.Equal("{\"lobby\":\"ABCD\",\"channel\":\"QR\",\"referring_user_name\":\"Zé & Ana=1+1 ?#%\",\"referring_user_id\":null}", query["_p"]);
        var (ok, code) = _device.Run(() => (KumbaraDeepLinkController.TryGetLobbyCodeFromText(link, out var c), c));
        Assert.Equal((true, "ABCD"), (ok, code));
    }
}
