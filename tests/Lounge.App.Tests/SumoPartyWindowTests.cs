using System.Globalization;
using System.Text.RegularExpressions;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// Sumo in windows: a host and two phones of the app. The phones join, the host starts Sumo; xdotool holds one phone's
/// joystick to the right (press on the stick, drag, hold) and its ball rolls right on the host's screen, then charges
/// and fires its dash, then rolls on over the edge: the other ball wins, the world slows down and the view turns to
/// the winner. Screenshots of the phone's controller, the host mid-round, at the slow motion and at the winner are kept
/// in artifacts/screenshots/sumo.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SumoPartyWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The phone's 450×900 window: the dash button and the joystick's area below it.
    private static readonly Rect DashButton = new(38, 249, 168, 168);
    private static readonly (int X, int Y) StickAt = (225, 624);
    private const int Drag = 110;

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("sumo");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_phone_rolls_its_ball_with_the_joystick_dashes_and_rolls_off_and_the_other_player_wins()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        var port = Loopback.FreePort().ToString(CultureInfo.InvariantCulture);
        using var host = AppWindow.Probe(SumoPartyProbe.Title, _folder["host"], ["--sumo-party-host", _folder["host"], port], environment);
        var code = host.WaitForLog(@"\[LobbyCodeWidget\.SetLobbyCode\] lobbyCode: ([A-Z]{4})$", Patience).Groups[1].Value;
        host.Move(0, 0);
        using var ana = OpenPhone(1, port, environment);
        PartyWindows.Join(ana, "Ana", code, Patience);
        PartyWindows.CloseLeaderNotice(ana, Patience);
        using var bia = OpenPhone(2, port, environment);
        PartyWindows.Join(bia, "Bia", code, Patience);
        host.WaitForLog(Regex.Escape(SumoPartyProbe.MatchLog), Patience);

        _shots.Save(ana, "party-phone-controller.png", shot => Pixels.Count(shot, DashButton, Palette.Accent, 16) > 3000, "the dash button ready");
        var start = WaitForPlace(host, "Ana", _ => true, "logged");

        // Press on the stick, drag right and hold: the ball rolls right across the host's screen.
        HoldStickRight(ana);
        var moved = WaitForPlace(host, "Ana", p => p.ScreenX > start.ScreenX + 30, "right of where it started");
        // Let go of the stick, then hold the dash to charge and let go to fire it, on along the stick's last direction.
        ana.Input("mouseup", "1", "sleep", "0.05", "mousemove", "--window", "%1", $"{(int)DashButton.Center.X}", $"{(int)DashButton.Center.Y}", "sleep", "0.1",
            "mousedown", "1", "sleep", "0.3", "mouseup", "1", "sleep", "0.1");
        Assert.True(moved.ScreenX - start.ScreenX > 2 * Math.Abs(moved.ScreenY - start.ScreenY), $"Ana's ball went from {start} to {moved}, not to the right");
        host.ScreenshotInPlace(_shots["party-host-mid-round.png"]);
        host.WaitForLog(Regex.Escape(string.Format(CultureInfo.InvariantCulture, SumoPartyProbe.ChargeLog, "Ana")), Patience);
        host.WaitForLog(Regex.Escape(string.Format(CultureInfo.InvariantCulture, SumoPartyProbe.DashLog, "Ana")), Patience);

        // Off the arena, by the dash or rolling on with the stick held right: Bia wins.
        if (!Shows(host, SlowPattern, TimeSpan.FromSeconds(5)))
        {
            HoldStickRight(ana);
            host.WaitForLog(SlowPattern, Patience);
        }
        host.ScreenshotInPlace(_shots["party-host-slow-motion.png"]);
        ana.Input("mouseup", "1");
        host.WaitForLog(Regex.Escape(string.Format(CultureInfo.InvariantCulture, SumoPartyProbe.WinnerLog, "Bia")), Patience);
        host.ScreenshotInPlace(_shots["party-host-winner.png"]);
    }

    private const string SlowPattern = @"\[Probe\] Slow motion";

    private static bool Shows(AppWindow window, string pattern, TimeSpan within)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Regex.IsMatch(window.Log, pattern, RegexOptions.Multiline))
        {
            if (clock.Elapsed > within) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Presses on the joystick, drags right and holds there.</summary>
    private static void HoldStickRight(AppWindow phone) =>
        phone.Input("mousemove", "--window", "%1", $"{StickAt.X}", $"{StickAt.Y}", "sleep", "0.15", "mousedown", "1", "sleep", "0.1",
            "mousemove", "--window", "%1", $"{StickAt.X + Drag / 2}", $"{StickAt.Y}", "sleep", "0.05",
            "mousemove", "--window", "%1", $"{StickAt.X + Drag}", $"{StickAt.Y}", "sleep", "0.1");

    private AppWindow OpenPhone(int slot, string port, Dictionary<string, string?> environment)
    {
        var phone = new AppWindow($"Lounge - phone {slot}", _folder[$"phone{slot}"], PartyWindows.PhoneArguments(slot, ["--eos-port", port, "--frames", "20000"]), environment);
        phone.WaitForLog(PartyWindows.WindowShownLog, Patience);
        phone.Move(1290 + (slot - 1) * 460, 0);
        return phone;
    }

    private sealed record Place(float X, float Z, float ScreenX, float ScreenY);

    private static readonly Regex PlacePattern = new(@"\[Probe\] Ball (\w+) at (-?[\d.]+) (-?[\d.]+) on screen (-?\d+) (-?\d+)$", RegexOptions.Multiline);

    /// <summary>The latest logged place of the player's ball, waiting until it meets the condition.</summary>
    private static Place WaitForPlace(AppWindow host, string name, Func<Place, bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Place? last = null;
        while (clock.Elapsed < Patience)
        {
            var match = PlacePattern.Matches(host.Log).LastOrDefault(m => m.Groups[1].Value == name);
            if (match is not null)
            {
                float F(int g) => float.Parse(match.Groups[g].Value, CultureInfo.InvariantCulture);
                last = new Place(F(2), F(3), F(4), F(5));
                if (condition(last)) return last;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"{name}'s ball was never {what} (last at {last}).");
    }
}
