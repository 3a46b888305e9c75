/*
 * Sends hostile text into the log by several routes, from scanned codes and links to a remote
 * setting, and checks what the device's log holds afterwards. Cases pairs each row of the path
 * table with each hostile text, and the switch in the theory turns a path's name into the call
 * that takes the text in, so a new path needs both a table row and a switch arm. The checks then
 * run on the log of whichever device took the text.
 */
using Lounge.Engine;
using Lounge.Net.Eos;
using Lounge.Party.LiveOps;
using Lounge.Platform.Attribution;
using Lounge.Services.Backend;
using Lounge.Tests.Net.Eos;
using Lounge.Tests.Party.LiveOps;

namespace Lounge.Tests.Services.Links;

/// <summary>Text from a scanned code, a link or a remote value never writes a line of its own into the log.</summary>
public sealed class OutsideTextLogTests
{
    private const string Marker = "forged";

    /// <summary>Texts that would forge a line, move the cursor or reorder the rest of the line if logged raw.</summary>
    internal static readonly string[] Hostile =
    [
        "a\n[  12.000] ERROR [App] " + Marker,
        "a\r\n" + Marker + "\r",
        "a\u2028" + Marker + "\u0085\u2029",
        "a\u202E" + Marker + "\u2066\u2067\u2068\u2069\u202A\u202B\u202C\u202D",
        "a\u001b[2J\u001b[31m" + Marker + "\u001b[0m",
    ];

    /// <summary>Each path by which outside text reaches the log, and a piece of the line that carries it.</summary>
    private static readonly (string Path, string Line)[] s_paths =
    [
        ("passthrough", "Passthrough Params:"),
        ("code", "is not a room code"),
        ("deep link", "URL:"),
        ("resolved passthrough", "Error parsing passthrough"),
        ("parameter", "ProcessParameter"),
        ("alphabet", "remote code alphabet"),
        ("web link", "refused:"),
    ];

    /// <summary>
    /// Crosses the seven paths with the five hostile texts, which gives 35 cases.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (path, line) in s_paths)
            foreach (var text in Hostile) data.Add(path, line, text);
        return data;
    }

    /// <summary>
    /// These characters define what counts as raw in the check on the log: line breaks, the escape
    /// character and the bidirectional controls. A new kind of control in Hostile is only looked
    /// for once it stands here too.
    /// </summary>
    internal static readonly char[] Forbidden =
        ['\n', '\r', '\u0085', '\u2028', '\u2029', '\u001b', '\u202A', '\u202B', '\u202C', '\u202D', '\u202E', '\u2066', '\u2067', '\u2068', '\u2069'];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outside_text_is_logged_on_one_line_with_its_controls_escaped(string path, string line, string text)
    {
        using var rig = new LinkRig(latency: 0);
        var phone = rig.Add("phone", phone: true);
        var device = phone.Device;
        // Percent-escaping keeps the text one well-formed query value, whatever line breaks it
        // holds.
        var escapedLink = Uri.EscapeDataString(text);
        switch (path)
        {
            case "passthrough":
                device.Run(() => KumbaraDeepLinkController.TryGetLobbyCodeFromText("http://127.0.0.1/sl/x?_p=" + escapedLink, out _));
                break;
            case "code":
                device.Run(() => KumbaraDeepLinkController.TryGetLobbyCodeFromText("http://127.0.0.1/sl/x?lobby=" + escapedLink, out _));
                break;
            case "deep link":
                device.Run(() => phone.Links.SetDeepLinkUrl("kumbara://join?k=" + text, parseParameters: true));
                break;
            case "resolved passthrough":
                // Serialize turns the text into a valid JSON property name, so the document is
                // well formed with the number 1 as its value; the case still expects the parsing
                // error.
                device.Run(() => phone.Links.OnSingularLinkResolved(new SingularLinkParams("kumbara://join", "{" + System.Text.Json.JsonSerializer.Serialize(text) + ":1}", false, new Dictionary<string, string>())));
                break;
            case "parameter":
                device.Run(() => phone.Links.ProcessParameter(text, text));
                break;
            case "alphabet":
                // A device of its own takes the text here, so the variable is reassigned and the
                // checks below read that device's log.
                device = rig.Harness.AddDevice("lobby");
                var settings = new FakeRemoteSettings { IsInitialized = true };
                settings.Values[ZNetLobbyManagerEOS.LobbyValidCharactersKey] = text;
                device.Run(() =>
                {
                    var go = new GameObject("Lobby");
                    // The object is inactive while the component is added, so the settings are in
                    // place before activation lets the component start.
                    go.SetActive(false);
                    go.AddComponent<ZNetLobbyManagerEOS>()._remoteSettings = settings;
                    go.SetActive(true);
                });
                rig.Harness.RunFrames(1);
                break;
            case "web link":
                device.Run(() => MiscNativeUtils.OpenUrlNative("javascript:" + text));
                break;
        }

        var entries = device.Log.Entries.Select(e => e.Message).ToArray();
        Assert.All(entries, m => Assert.True(m.IndexOfAny(Forbidden) < 0, $"raw control in {m}"));
        // Single fails on no match as well as on two, so a path that logged nothing cannot pass on
        // the check above alone.
        var carrying = Assert.Single(entries, m => m.Contains(line, StringComparison.Ordinal));
        Assert.Matches(@"\\[nru]", carrying);
    }
}
