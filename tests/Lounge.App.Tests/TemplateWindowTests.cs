using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The template game in windows: a host and two phone windows; the leader picks the template game, the host starts
/// it, and each of three rounds is won by the phone that clicks its test button. Screenshots are kept in
/// artifacts/screenshots/template (or LOUNGE_SCREENSHOT_DIR/template).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TemplateWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = WindowParty.Patience;

    // The host's 1280×720 setup overlay's Start, and the phone's 450×900 test button.
    private static readonly (int X, int Y) StartButton = (800, 633), TestButton = (225, 515);
    private static readonly Rect TestButtonArea = new(80, 455, 290, 120);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("template");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void Two_phones_play_three_rounds_of_the_template_game_by_clicking_their_test_buttons()
    {
        using var party = WindowParty.Open(display, _folder, phones: 2, frames: 7200);
        var (host, alice, bruno) = (party.Host, party.Phones[0], party.Phones[1]);
        party.Join("Alice", "Bruno");
        party.OpenGames();
        PartyWindows.Until(() => party.Leader.Key("Right"), host, @"GameSelectionItem_Template\[GameSelectionItemUI\.OnSelect\]", tries: 10);
        PartyWindows.PressUntil(party.Leader, host, @"\[ZelkResourceLoader\.LoadStateSceneRoutine\] \[[^\]]+\] Scene key: Template_Scene\b", tries: 2);
        _shots.Save(host, "01-host-setup.png", shot => Pixels.Count(shot, new Rect(660, 605, 280, 56), Palette.Accent, 30) > 5000, "the setup overlay's Start button");
        host.Click(StartButton.X, StartButton.Y);

        AppWindow[] winners = [alice, bruno, alice];
        for (var round = 0; round < 3; round++)
        {
            var shown = round + 1;
            foreach (var phone in party.Phones) phone.WaitForCount(@"\[TemplateClientScreen\.UpdateScreen\] Test button usable: True", shown, TimeSpan.FromSeconds(45));
            var winner = winners[round];
            _shots.Save(winner, $"r{shown}-phone-ready.png", shot => Pixels.Count(shot, TestButtonArea, Palette.Accent, 30) > 10000, "the usable test button");
            // Repeated until the host hears it: a click inside one slow frame can be lost.
            const string Heard = @"\[TemplateMiniGameController\.HandleClientGameEvent\] Got payload from client";
            for (var tap = 0; tap < 3 && System.Text.RegularExpressions.Regex.Matches(host.Log, Heard).Count < shown; tap++)
            {
                winner.Click(TestButton.X, TestButton.Y);
                try
                {
                    host.WaitForCount(Heard, shown, TimeSpan.FromSeconds(4));
                }
                catch (TimeoutException) when (tap < 2)
                {
                }
            }
            foreach (var phone in party.Phones) phone.WaitForCount(@"\[TemplateClientScreen\.UpdateScreen\] Test button usable: False", shown, Patience);
        }
        host.WaitForLog(@"TrackDesignEvent\(eventName:host_mg_match_finish\)", TimeSpan.FromSeconds(45));
        _shots.Save(host, "r4-host-finished.png", shot => Pixels.Count(shot, new Rect(585, 605, 240, 56), Palette.Accent, 30) > 5000, "the finished screen's Play again");
        foreach (var phone in party.Phones) Assert.DoesNotContain("malformed", phone.Log, StringComparison.Ordinal);
    }
}
