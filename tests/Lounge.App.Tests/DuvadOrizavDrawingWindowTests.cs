using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// DuvadOrizav in windows: a host and one phone of the app (and a bot). The host names a shape of the lowest group of
/// the phone's lane; the phone draws it on its pad with the mouse (xdotool: press, a path, release, stroke after
/// stroke), the pad recognises it, the host fires and hits a group holding it; then a second kind. Screenshots of the
/// empty pad, the pad with the strokes held, and the host mid-game are kept in artifacts/screenshots/duvadorizav.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DuvadOrizavDrawingWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(45);

    // The phone's 450×900 window: inside the pad's well, and where a drawing is centred and how large.
    private static readonly Rect PadWell = new(40, 150, 370, 590);
    private static readonly Rect PhoneMatchText = new(40, 705, 370, 95);
    private static readonly Vector2 DrawingCorner = new(75, 300);
    private const float DrawingSize = 300;

    // The host's 1280×720 window: the in-game hint in the bottom-left corner.
    private static readonly Rect HostHint = new(30, 650, 490, 44);
    // The finished screen's total (the panel hangs from the top, 1040×620 at 1080 p) and its Continue, and the ranking's rows.
    private static readonly Rect HostTotal = new(340, 123, 600, 140), HostRanking = new(300, 100, 680, 400);
    private static readonly (int X, int Y) HostContinue = (640, 393);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("duvadorizav");

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("en")]
    [InlineData("pt")]
    public void A_phone_draws_two_kinds_of_shape_on_its_pad_and_the_host_fires_at_groups_holding_them(string language)
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        if (language == "pt") environment = PartyWindows.WithLocale(environment, "pt_BR.UTF-8");
        var (host, phone) = PartyWindows.ProbeAndLeader(DuvadOrizavHostProbe.Title, _folder, environment,
            port => ["--duvadorizav-host", _folder["host"], port], "Ana", phoneFrames: 9000, Patience);
        using var _ = host;
        using var __ = phone;
        host.WaitForLog(Regex.Escape(DuvadOrizavHostProbe.SetupShownLog), Patience);
        host.WaitForLog(@"\[Probe\] DuvadOrizav started with 2 players", Patience);

        phone.WaitForLog(@"\[DuvadOrizavClientScreen\.SetupScreen\]", Patience);
        var empty = _shots.Save(phone, $"{language}-phone-pad.png", shot => Well(shot) > 150_000, "the empty drawing pad");
        var drawn = new List<string>();
        for (var k = 0; k < 2; k++)
        {
            var (name, lane) = NextShape(host, drawn);
            var strokes = Strokes(name);
            phone.Input(Chain(strokes, holdLast: true));
            HeldShot(phone, $"{language}-phone-stroke-{name}.png", shot => Well(shot) < Well(empty) - 4000, $"the strokes of the {name} under the mouse");
            phone.Input("mouseup", "1", "sleep", "0.2");
            phone.WaitForLog(@"Found image match: " + name + "$", Patience);
            _shots.Save(phone, $"{language}-phone-matched-{name}.png", shot => Pixels.Count(shot, PhoneMatchText, Palette.Success, 40) > 150, "the name of the shape drawn");
            host.WaitForLog($@"Got shape from client \d+: {name}$", Patience);
            host.WaitForLog($@"\[Probe\] Lane {lane} hit {name}$", Patience);
            drawn.Add(name);
        }
        _shots.Save(host, $"{language}-host-in-game.png", shot => Pixels.Count(shot, HostHint, Palette.TextPrimary, 40) > 150, "the in-game hint");

        // The boat sinks: the crew's total first, then Continue fades to the ranking (Ana's colour on her row).
        host.WaitForLog(Regex.Escape(DuvadOrizavHostProbe.SinkLog), Patience);
        _shots.Save(host, $"{language}-host-finished-total.png", shot => Pixels.Count(shot, HostTotal, Palette.Accent, 30) > 800, "the crew's total", TimeSpan.FromSeconds(20));
        host.Click(HostContinue.X, HostContinue.Y);
        _shots.Save(host, $"{language}-host-finished-ranking.png", shot => Pixels.Count(shot, HostTotal, Palette.Accent, 30) < 50 && Pixels.Count(shot, HostRanking, PlayerColors.Get(0), 30) > 150,
            "the ranking instead of the total", TimeSpan.FromSeconds(10));
    }

    // A screenshot taken with the mouse still pressed where the drawing ends.
    private void HeldShot(AppWindow window, string name, Func<PngImage, bool> ready, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!ready(window.ScreenshotInPlace(_shots[name])))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"The screenshot {name} never showed {what}.");
            Thread.Sleep(100);
        }
    }

    private static int Well(PngImage shot) => Pixels.Count(shot, PadWell, Palette.BackgroundBottom, 10);

    /// <summary>The latest shape the host names for the phone's lane, of a kind not drawn yet (waiting for one).</summary>
    private static (string Name, int Lane) NextShape(AppWindow host, List<string> drawn)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pattern = new Regex(@"\[Probe\] Draw (\w+) in lane (\d+) \(#\d+\)$", RegexOptions.Multiline);
        while (clock.Elapsed < Patience)
        {
            var latest = pattern.Matches(host.Log).LastOrDefault(m => !drawn.Contains(m.Groups[1].Value));
            if (latest is not null) return (latest.Groups[1].Value, int.Parse(latest.Groups[2].Value, CultureInfo.InvariantCulture));
            Thread.Sleep(100);
        }
        throw new TimeoutException("The host never named a shape to draw besides " + string.Join(", ", drawn) + ".\n" + host.Log[^Math.Min(3000, host.Log.Length)..]);
    }

    /// <summary>The strokes the host's picture of the kind is made of, in the phone window's pixels, a point every few pixels.</summary>
    private static List<Vector2[]> Strokes(string name)
    {
        var picture = Enum.Parse<ShapePicture>(name, ignoreCase: true);
        return [.. ShapeArt.Strokes(picture).Select(stroke =>
        {
            var points = new List<Vector2> { DrawingCorner + stroke[0] * DrawingSize };
            for (var i = 1; i < stroke.Length; i++)
            {
                var (a, b) = (DrawingCorner + stroke[i - 1] * DrawingSize, DrawingCorner + stroke[i] * DrawingSize);
                var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 12));
                for (var s = 1; s <= steps; s++) points.Add(Vector2.Lerp(a, b, s / (float)steps));
            }
            return points.ToArray();
        })];
    }

    /// <summary>An xdotool chain drawing the strokes: press, a move every frame or so, release between strokes.</summary>
    private static string[] Chain(List<Vector2[]> strokes, bool holdLast)
    {
        var chain = new List<string>();
        for (var s = 0; s < strokes.Count; s++)
        {
            var stroke = strokes[s];
            chain.AddRange(Move(stroke[0]));
            // The press lands where the pointer already is: the move settles for a frame or two first.
            chain.AddRange(["sleep", "0.1", "mousedown", "1", "sleep", "0.05"]);
            foreach (var p in stroke.Skip(1)) chain.AddRange([.. Move(p), "sleep", "0.02"]);
            if (s < strokes.Count - 1 || !holdLast) chain.AddRange(["sleep", "0.05", "mouseup", "1", "sleep", "0.05"]);
        }
        return [.. chain];

        static string[] Move(Vector2 p) => ["mousemove", "--window", "%1", ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture)];
    }
}
