using System.Globalization;
using System.Text.RegularExpressions;
using Lounge.App.Tests.Support;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// ZovoVuvaroru in windows: a host (with a bot) and one phone of the app. Once a wave is on with enemies in view,
/// xdotool holds the phone's joystick to the right (press, drag, hold) and the phone's avatar walks right on the host's
/// screen, then down. Screenshots of the phone and of the host with the avatar moved are kept in
/// artifacts/screenshots/zovovuvaroru.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZovoPartyWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The phone's 450×900 window: where the thumb lands on the controller, and how far it drags.
    private static readonly (int X, int Y) StickAt = (148, 700);
    private const int Drag = 110;

    private static readonly Regex PlacePattern = new(@"\[Probe\] Avatar (\w+) at (-?[\d.]+) (-?[\d.]+) on screen (-?\d+) (-?\d+) with (\d+) enemies in view$", RegexOptions.Multiline);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("zovovuvaroru");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_phone_walks_its_avatar_with_the_joystick_among_the_enemies()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        var (host, phone) = PartyWindows.ProbeAndLeader(ZovoPartyProbe.Title, _folder, environment,
            port => ["--zovo-party-host", _folder["host"], port], "Ana", phoneFrames: 20000, Patience);
        using var _ = host;
        using var __ = phone;
        host.WaitForLog(Regex.Escape(ZovoPartyProbe.WaveLog), Patience);
        var start = WaitForPlace(host, p => p.Enemies >= 3, "with three enemies in view");
        phone.Screenshot(_shots["party-phone.png"]);

        Hold(phone, Drag, 0);
        var right = WaitForPlace(host, p => p.ScreenX > start.ScreenX + 40, "right of where it started");
        // On the ground: the camera reframes the group as the avatar walks, which shifts its place on the screen too.
        Assert.True(right.X - start.X > 2 * Math.Abs(right.Z - start.Z), $"Ana's avatar went from {start} to {right}, not to the right");
        host.ScreenshotInPlace(_shots["party-host-walked-right.png"]);

        phone.Input("mouseup", "1", "sleep", "0.1");
        Hold(phone, 0, Drag);
        var down = WaitForPlace(host, p => p.ScreenY > right.ScreenY + 40, "below where it was");
        Assert.True(down.Enemies >= 1, $"no enemy in view at {down}");
        host.ScreenshotInPlace(_shots["party-host-walked-down.png"]);
        phone.Input("mouseup", "1");
    }

    /// <summary>Presses on the joystick, drags by so many pixels and holds there.</summary>
    private static void Hold(AppWindow phone, int dx, int dy) =>
        phone.Input("mousemove", "--window", "%1", $"{StickAt.X}", $"{StickAt.Y}", "sleep", "0.15", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", "%1", $"{StickAt.X + dx / 2}", $"{StickAt.Y + dy / 2}", "sleep", "0.05",
            "mousemove", "--window", "%1", $"{StickAt.X + dx}", $"{StickAt.Y + dy}", "sleep", "0.1");

    private sealed record Place(float X, float Z, float ScreenX, float ScreenY, int Enemies);

    /// <summary>The latest logged place of Ana's avatar, waiting until it meets the condition.</summary>
    private static Place WaitForPlace(AppWindow host, Func<Place, bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Place? last = null;
        while (clock.Elapsed < Patience)
        {
            var match = PlacePattern.Matches(host.Log).LastOrDefault(m => m.Groups[1].Value == "Ana");
            if (match is not null)
            {
                float F(int g) => float.Parse(match.Groups[g].Value, CultureInfo.InvariantCulture);
                last = new Place(F(2), F(3), F(4), F(5), (int)F(6));
                if (condition(last)) return last;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"Ana's avatar was never {what} (last at {last}).");
    }
}
