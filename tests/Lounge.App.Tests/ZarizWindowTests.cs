using System.Text.RegularExpressions;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;
namespace Lounge.App.Tests;

/// <summary>
/// The main road in windows, as a new user plays it: a host window and two phone windows of the app on one display.
/// Both phones type a nickname and the room code; the leader's pad closes the welcome, opens the games and picks
/// Zariz; the host's setup takes the shortest time limit (the keyboard's Up and Left, then a click on the selector's
/// arrow) and, with B, a bot; three rounds are played by clicking the shared card on each phone; the ranking and the
/// finished screen appear, and Leave returns to game selection.
/// Every step is checked on a screenshot, kept in artifacts/screenshots/zariz (or LOUNGE_SCREENSHOT_DIR/zariz).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZarizWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = WindowParty.Patience;

    // The phone's 450×900 window: its first card of the grid.
    private static readonly (int X, int Y) FirstCard = (80, 435);
    private const int CardStep = 145;

    // Points and areas of the host's 1280×720 window.
    private static readonly (int X, int Y) TimeLimitDown = (663, 427), StartButton = (800, 633), LeaveButton = (965, 633);
    // A strip along the time limit's top edge between its arrows, where only its focus outline is drawn.
    private static readonly Rect TimeLimitTopEdge = new(700, 382, 160, 16);
    private static readonly Rect StartArea = new(660, 605, 280, 56), PlayAgainArea = new(585, 605, 240, 56), HostTable = new(395, 148, 490, 490),
        PhoneGrid = new(10, 360, 430, 440), PhoneHeader = new(60, 220, 330, 110), GameCard = new(50, 145, 205, 135);
    // The light card backs of Zariz's thumbnail, a hand of cards.
    private static readonly Color ThumbnailCardBack = Palette.TextSecondary;

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("zariz");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void Two_phones_and_a_bot_play_three_rounds_of_zariz_from_the_game_selection_and_leave_back_to_it()
    {
        // At most three minutes of frames each, should the test be stopped before it ends them.
        using var party = WindowParty.Open(display, _folder, phones: 2, frames: 10800);
        var (host, alice, bruno) = (party.Host, party.Phones[0], party.Phones[1]);
        var phones = new[] { alice, bruno };
        party.Join("Alice", "Bruno");

        // The leader's pad: OK pages through the new host's onboarding, OK opens the games (Zariz focused), OK picks it.
        party.OpenGames();
        host.WaitForLog(@"GameSelectionItem_Zariz\[GameSelectionItemUI\.OnSelect\]", Patience);
        _shots.Save(host, "01-host-game-selection.png", shot => Pixels.Count(shot, GameCard, ThumbnailCardBack, 30) > 200, "Zariz's card with its thumbnail");
        party.PickGame("Zariz", "Zariz_Scene");
        _shots.Save(host, "02-host-setup.png", shot => Pixels.Count(shot, StartArea, Palette.Accent, 30) > 5000 && SetupTutorial.Shown(shot),
            "the setup overlay's Start button and its steps of how to play");

        // The shortest rounds (15 s): Up from Start reaches the time limit, Left steps it down, and so does its arrow.
        // Then a bot for the third seat, and Start.
        host.Key("Up");
        host.Key("Left");
        host.WaitForLog(@"\[OnButtonClick_DecreaseOption\] Old: 2 New: 1", Patience);
        _shots.Save(host, "03-host-time-limit-focused.png", shot => Pixels.Count(shot, TimeLimitTopEdge, Palette.Accent, 30) > 300, "the time limit's focus outline");
        host.Click(TimeLimitDown.X, TimeLimitDown.Y);
        host.WaitForLog(@"\[OnButtonClick_DecreaseOption\] Old: 1 New: 0", Patience);
        host.Key("b");
        host.WaitForLog(@"\[BotPlayersController\.AddBotPlayer\] Registering BotPlayer with id", Patience);
        host.Click(StartButton.X, StartButton.Y);

        for (var round = 0; round < 3; round++)
        {
            var shown = round + 1;
            foreach (var phone in phones) phone.WaitForCount(@"Got message of type: ShowPlayerCards", shown, TimeSpan.FromSeconds(45));
            // The gate slides open in 0.35 s; the cards answer taps at once.
            Thread.Sleep(500);
            _shots.Save(host, $"r{shown}-host-cards.png", shot => Pixels.Count(shot, HostTable, Color.White, 8) > 40000, "the host's nine cards");
            for (var i = 0; i < phones.Length; i++)
            {
                var phone = phones[i];
                var at = int.Parse(phone.WaitForLog($@"Round {round}: the shared card is at grid position (\d)", Patience).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                _shots.Save(phone, $"r{shown}-phone{i + 1}-cards.png", shot => Pixels.Count(shot, PhoneGrid, Color.White, 8) > 40000, "the phone's nine cards");
                // Repeated until the host's answer comes: a tap inside one slow frame can be lost,
                // and a second tap of the right card sends nothing more.
                for (var tap = 0; tap < 3 && Regex.Matches(phone.Log, "Got message of type: PlayerCorrectAnswer").Count < shown; tap++)
                {
                    phone.Click(FirstCard.X + at % 3 * CardStep, FirstCard.Y + at / 3 * CardStep);
                    try
                    {
                        phone.WaitForCount(@"Got message of type: PlayerCorrectAnswer", shown, TimeSpan.FromSeconds(4));
                    }
                    catch (TimeoutException) when (tap < 2)
                    {
                    }
                }
                _shots.Save(phone, $"r{shown}-phone{i + 1}-right.png", shot => Pixels.Count(shot, PhoneHeader, Palette.Success, 30) > 300, "the right answer's points");
            }
        }

        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_match_finish\)", TimeSpan.FromSeconds(45));
        _shots.Save(host, "r4-host-finished.png", shot => Pixels.Count(shot, PlayAgainArea, Palette.Accent, 30) > 5000, "the finished screen's Play again");
        host.Click(LeaveButton.X, LeaveButton.Y);
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_close\)", Patience);
        host.WaitForLog(@"\[ZelkState-MainMenu_GS\] Addressable Scene Loaded: Host_MainMenu_Scene", Patience);
        _shots.Save(host, "r5-host-game-selection.png", shot => Pixels.Count(shot, GameCard, ThumbnailCardBack, 30) > 200, "game selection again");
        foreach (var phone in phones) Assert.DoesNotContain("malformed", phone.Log, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData("English", "GO!")]
    [InlineData("Portuguese", "JÁ!")]
    public void The_round_countdown_over_the_closed_gate_reads_as_it_does_on_its_own(string language, string go)
    {
        using var output = new TempFolder();
        var report = ProbeRun.ReadReport<ZarizCountdownProbe.Report>(display, "zariz countdown", ["--zariz-countdown", output.Path, language],
            output[ZarizCountdownProbe.ReportFile], Patience);
        Assert.Equal(["3", "2", "1", go, "3", "2", "1", go], report.Steps);
        foreach (var shot in report.Shots) File.Copy(output[shot], _shots[language + "-" + shot], overwrite: true);
        for (var step = 0; step < 4; step++)
        {
            var alone = PngImage.Load(output[ZarizCountdownProbe.AloneShot(step)]);
            var overGate = PngImage.Load(output[ZarizCountdownProbe.StepShot(step)]);
            // Around the numbers, nothing of the gate (its glyphs, its seam, its doors) may show: the two shots agree.
            var ink = Pixels.Ink(alone, report.Gate, Palette.Accent);
            Assert.True(ink is { Width: > 40, Height: > 80 }, $"step {step}: the countdown is not drawn ({ink})");
            var around = new Rect(ink.Value.X - 12, ink.Value.Y - 12, ink.Value.Width + 24, ink.Value.Height + 24);
            var differing = 0;
            for (var y = (int)around.Y; y < (int)around.YMax; y++)
                for (var x = (int)around.X; x < (int)around.XMax; x++)
                    if (!Pixels.Near(alone[x, y], overGate[x, y], 12)) differing++;
            Assert.True(differing < 30, $"step {step} ({report.Steps[step]}): {differing} pixels around the countdown show the gate behind it");
        }
    }
}
