using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Platform.Qr;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The main road in windows, with what a late joiner and the room see of it: two phones join and the leader picks
/// Zariz; in the setup the QR code in the host's corner decodes to the room's join text and both players are listed;
/// the second phone's window is closed and started again on its data folder and joins again, under its stored
/// nickname, from the code in the corner; the host sets one 15-second round and starts; the corner's Pause opens the
/// pause menu with the QR code over it; the round results enter with their rows at full width in every shot of their
/// entrance.
/// Screenshots are kept in artifacts/screenshots/main-road (or LOUNGE_SCREENSHOT_DIR/main-road).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MainRoadWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = WindowParty.Patience;

    // Areas of the host's 1280×720 window: the corner holding the room's QR code and code, and the setup's Start.
    private static readonly Rect RoomCorner = new(1080, 300, 200, 420), StartArea = new(660, 605, 280, 56);
    private static readonly (int X, int Y) StartButton = (800, 633), PauseButton = (101, 50);

    // The names of the side list's first two lines.
    private static readonly Rect FirstName = new(66, 98, 100, 24), SecondName = new(66, 157, 100, 24);

    // The band of the round results' panel (1160 of 1920 wide, so 773 here), between the side list and the room corner.
    private static readonly Rect ResultsBand = new(190, 120, 900, 480);
    private const float ResultsPanelWidth = 1160f * 1280 / 1920;

    // Zariz's card table, drawn in the raised panel colour too.
    private static readonly Rect CardTable = new(387, 140, 506, 506);
    private const float CardTableWidth = 506;

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("main-road");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void The_setups_qr_code_joins_a_phone_started_again_under_its_name_and_the_round_results_enter_at_full_width()
    {
        using var party = WindowParty.Open(display, _folder, phones: 2, frames: 9000);
        var host = party.Host;
        party.Join("Alice", "Bruno");
        party.OpenGames();
        party.PickGame("Zariz", "Zariz_Scene");
        var setup = _shots.Save(host, "01-host-setup.png", shot => Pixels.Count(shot, StartArea, Palette.Accent, 30) > 5000
            && SetupTutorial.Shown(shot) && Glyphs.Shape(shot, SecondName, Palette.TextPrimary, 60) is not null,
            "the setup with its steps of how to play and two players listed", Patience);

        // The corner's QR code is the room's join text.
        Assert.Contains(party.Code, DecodeCornerQr(setup));
        var alice = Glyphs.Shape(setup, FirstName, Palette.TextPrimary, 60)!;
        var bruno = Glyphs.Shape(setup, SecondName, Palette.TextPrimary, 60)!;

        // Bruno's phone is closed, and started again on its folder: its join form holds the nickname, and the code joins.
        var again = party.Reopen(2);
        host.WaitForLog(@"\[NetworkPlayersController\.UnregisterPlayer\] Unregistering Player with id 1\b", Patience);
        again.WaitForCount(@"\[SplashScreen\.GoToStaterSceneRoutine\] Splash finished", 2, Patience);
        Thread.Sleep(500);
        PartyWindows.JoinByCode(again, party.Code);
        host.WaitForLog(@"\[NetworkPlayersController\.RegisterPlayer\] Registering Player with id 2\b", Patience);
        host.WaitForLog(@"Connection 2 changed data: Name$", Patience);
        var rejoined = _shots.Save(host, "02-host-setup-rejoined.png", shot => Glyphs.Shape(shot, SecondName, Palette.TextPrimary, 60) is not null,
            "the returning phone's line", Patience);
        var name = Glyphs.Shape(rejoined, SecondName, Palette.TextPrimary, 60)!;
        Assert.Equal(1, Glyphs.Closest(name, [alice, bruno]).Index);
        Assert.True(Glyphs.Distance(name, bruno) < 0.5f, $"the returning phone's line does not read as before ({Glyphs.Distance(name, bruno)})");

        // One round of 15 s: from Start, Up reaches the time limit and Left twice its shortest; Up the rounds, Left twice one.
        host.Key("Up");
        host.Key("Left");
        host.Key("Left");
        host.WaitForLog(@"\[OnButtonClick_DecreaseOption\] Old: 1 New: 0", Patience);
        host.Key("Up");
        host.Key("Left");
        host.Key("Left");
        host.WaitForCount(@"\[OnButtonClick_DecreaseOption\] Old: 1 New: 0", 2, Patience);
        host.Click(StartButton.X, StartButton.Y);
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_match_start\)", Patience);

        // In the round, the corner's Pause opens the pause menu, over which the QR code opens again; Escape resumes.
        foreach (var phone in party.Phones) phone.WaitForLog(@"Got message of type: ShowPlayerCards", Patience);
        PartyWindows.Until(() => host.Click(PauseButton.X, PauseButton.Y), host, @"\[PauseModalScreen\] Game Paused!", tries: 3);
        var paused = _shots.Save(host, "03-host-paused.png", shot => TryDecodeCornerQr(shot) is not null, "the QR code over the pause menu", Patience);
        Assert.Contains(party.Code, TryDecodeCornerQr(paused));
        host.Key("Escape");

        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_round_finish\)", TimeSpan.FromSeconds(45));

        // The panel grows in after its delay (wider than the card table behind it once it is in sight); from then on,
        // each shot shows it at full width with its rows' ranks and scores out at its edges, clear of the table.
        _shots.Save(host, "04-results-first-sight.png", shot => ResultsPanel(shot) is { Width: > CardTableWidth + 20 }, "the round results' panel", TimeSpan.FromSeconds(10));
        var seen = DateTime.UtcNow;
        foreach (var after in new[] { 0.2, 0.6, 1.2 })
        {
            var wait = seen + TimeSpan.FromSeconds(after) - DateTime.UtcNow;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            var shot = host.Screenshot(_shots[$"05-results-{after:0.0}s.png"]);
            var panel = ResultsPanel(shot) ?? default;
            Assert.True(panel.Width > ResultsPanelWidth * 0.9f, $"{after:0.0} s after the results showed, their panel is {panel.Width} px wide of {ResultsPanelWidth}");
            var ranks = Pixels.Count(shot, new Rect(panel.X, panel.Y, CardTable.X - panel.X, panel.Height), Palette.TextSecondary, 30);
            var scores = Pixels.Count(shot, new Rect(CardTable.XMax + 2, panel.Y, panel.XMax - CardTable.XMax - 2, panel.Height), Palette.TextPrimary, 30);
            Assert.True(ranks > 40 && scores > 40, $"{after:0.0} s after the results showed, their rows are squeezed: {ranks} rank and {scores} score pixels at the panel's edges");
        }
    }

    /// <summary>The bounds of the raised panel colour in the results' band: the results' panel, or the card table behind it.</summary>
    private static Rect? ResultsPanel(PngImage shot) => Pixels.Ink(shot, ResultsBand, Palette.PanelRaised, 8);

    /// <summary>The text of the QR code on the white square in the host's bottom right corner.</summary>
    private static string DecodeCornerQr(PngImage shot)
    {
        var white = Pixels.Ink(shot, RoomCorner, Color.White);
        Assert.True(white is { Width: > 100, Height: > 100 }, $"no QR code in the host's corner ({white})");
        var text = TryDecodeCornerQr(shot);
        Assert.True(text is not null, "the corner's QR code does not decode");
        return text!;
    }

    private static string? TryDecodeCornerQr(PngImage shot)
    {
        if (Pixels.Ink(shot, RoomCorner, Color.White) is not { Width: > 100, Height: > 100 } white) return null;
        var area = new Rect(white.X - 8, white.Y - 8, white.Width + 16, white.Height + 16);
        return new QrDecoder().Decode(Pixels.Crop(shot, area), (int)area.Width, (int)area.Height);
    }
}
