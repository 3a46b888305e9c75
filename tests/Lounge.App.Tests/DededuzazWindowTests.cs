using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The write-and-vote game across two windows on loopback: the host (the probe's whole host, which adds two bots and
/// starts the game once the phone is in) and a phone of the app. The phone types both its answers and clicks a vote
/// with xdotool; the host's screenshots show the face-off, the winner of that vote and the loser flown off.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DededuzazWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(45);

    // Points of the phone's 450×900 portrait window.
    private static readonly (int X, int Y) Answer1 = (225, 304), Send1 = (225, 369), Answer2 = (225, 578), Send2 = (225, 642), FirstOption = (225, 419);
    private static readonly Rect Count1 = new(334, 352, 78, 34);

    // The phone's clock dial at the top (centre 225, 139), and four small squares in its box's corners, off the ring.
    private static readonly Rect Dial = new(194, 108, 62, 62);
    private static readonly Rect[] DialCorners = [new(197, 111, 6, 6), new(247, 111, 6, 6), new(197, 161, 6, 6), new(247, 161, 6, 6)];

    // The host's 1280×720 window: the face-off's versus mark in the middle, the left card's winner label above it;
    // the write clock's seconds low in the middle.
    private static readonly Rect WriteClockSeconds = new(610, 578, 60, 44);
    private static readonly Rect Versus = new(625, 338, 30, 30), LeftCard = new(150, 260, 390, 180), LeftWinner = new(277, 190, 140, 30),
        RightCard = new(740, 260, 390, 180), RightWinner = new(863, 190, 140, 30);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("dededuzaz");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_phone_types_its_answers_and_votes_and_the_host_shows_the_face_off_and_its_winner()
    {
        var (host, phone) = PartyWindows.ProbeAndLeader(DededuzazHostProbe.Title, _folder, PartyWindows.SilentEnvironment(display, _folder),
            port => ["--dededuzaz-host", _folder["host"], port], "Ana", phoneFrames: 7200, Patience);
        using var _ = host;
        using var __ = phone;
        host.WaitForLog(@"\[Probe\] Dededuzaz setup shown", Patience);
        // The setup overlay, up for three seconds: its steps of how to play.
        _shots.Save(host, "host-setup.png", SetupTutorial.Shown, "the setup's steps of how to play", TimeSpan.FromSeconds(3));
        host.WaitForLog(@"\[Probe\] Dededuzaz started with 3 players", Patience);

        phone.WaitForLog(@"\[PunchlineClientScreen\.UpdateScreen\] Got game phase: WriteAnswer", Patience);
        // The phone's dial is a ring (fading in, slower on a busy machine): accent around it, none in the corners of its square.
        var dial = _shots.Save(phone, "phone-write.png", s => Pixels.Count(s, Dial, Palette.Accent, 64) > 300, "the phone's clock ring", TimeSpan.FromSeconds(5));
        foreach (var corner in DialCorners) Assert.True(Pixels.Count(dial, corner, Palette.Accent, 64) < 3, $"the phone's clock fills its square's corner at {corner}");
        // The host's write clock shows its seconds in big white figures inside the ring.
        var write = host.Screenshot(_folder["host-write.png"]);
        Assert.True(Pixels.Count(write, WriteClockSeconds, Palette.TextPrimary, 30) > 200, "the host's clock shows no seconds");
        phone.Click(Answer1.X, Answer1.Y);
        phone.Type("A duck");
        Thread.Sleep(300);
        // Beside the send button, the answer's character count.
        var typing = phone.Screenshot(_folder["phone-answer.png"]);
        Assert.True(Pixels.Count(typing, Count1, Palette.TextMuted, 40) > 30, "the phone shows no character count beside the send button");
        phone.Click(Send1.X, Send1.Y);
        phone.Click(Answer2.X, Answer2.Y);
        phone.Type("Two ducks");
        phone.Click(Send2.X, Send2.Y);
        host.WaitForLog(@"Got response from player 0: ""A duck""", Patience);
        host.WaitForLog(@"Got response from player 0: ""Two ducks""", Patience);

        // The one prompt the bots wrote comes to the phone's vote; its click ends the vote (the only voter).
        phone.WaitForLog(@"\[PunchlineClientScreen\.UpdateScreen\] Got options to vote", TimeSpan.FromSeconds(60));
        Thread.Sleep(300);
        phone.Click(FirstOption.X, FirstOption.Y);
        host.WaitForLog(@"\[PunchlineMiniGameController\.SetPlayerVote\] Got vote from player 0: 0 for question", Patience);

        // Votes and names are revealed, then the percentages: the face-off is still up and its left answer, which
        // took the only vote, wins.
        Thread.Sleep(2000);
        var shot = host.Screenshot(_folder["host-result.png"]);
        Assert.True(Pixels.Count(shot, Versus, Palette.Accent, 24) > 300, "the host shows no face-off's versus mark");
        Assert.True(Pixels.Count(shot, LeftCard, Palette.PanelRaised, 10) > 20000, "the host shows no left answer card");
        Assert.True(Pixels.Count(shot, RightCard, Palette.PanelRaised, 10) > 20000, "the host shows no right answer card");
        Assert.True(Pixels.Count(shot, LeftWinner, Palette.Warning, 30) > 1500, "the host shows no winner label on the left card");
        Assert.True(Pixels.Count(shot, RightWinner, Palette.Warning, 30) < 100, "the losing right card has a winner label");

        // With the probe's times the loser flies off to its side 5.2 s after the vote and stays there, beside the
        // winner, until the vote's view fades 4 s later: two shots in a row find it gone and the winner in place.
        var gone = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (gone < 2 && watch.Elapsed < TimeSpan.FromSeconds(12))
        {
            var after = host.Screenshot(_folder["host-fly-off.png"]);
            var loserGone = Pixels.Count(after, RightCard, Palette.PanelRaised, 10) < 2000;
            var winnerThere = Pixels.Count(after, LeftCard, Palette.PanelRaised, 10) > 20000;
            gone = loserGone && winnerThere ? gone + 1 : 0;
        }
        Assert.True(gone == 2, "the losing right card did not fly off and stay off beside the winner");
    }
}
