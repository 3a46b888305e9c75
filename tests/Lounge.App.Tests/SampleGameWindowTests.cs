using System.Globalization;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The developer sample in windows: the leader picks it, the host starts it, the host's key 3 sends a question that
/// each phone answers (one right, one wrong) by typing and clicking, and the host's round screen ranks them.
/// The sample is a developer entry: the remote configuration's server file releases it for the test's run (window
/// tests run one at a time, and the file is put back after). Screenshots are kept in artifacts/screenshots/sample
/// (or LOUNGE_SCREENSHOT_DIR/sample).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SampleGameWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = WindowParty.Patience;

    // The host's 1280×720 setup overlay's Start; the phone's 450×900 answer field and button.
    private static readonly (int X, int Y) StartButton = (800, 633), AnswerField = (225, 459), AnswerButton = (225, 599);
    private static readonly Rect RoundPanel = new(275, 108, 730, 504);

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("sample");

    public void Dispose() => _folder.Dispose();

    private static readonly string RemoteServerFile = Path.Combine(SharedCloudFolder.Path, "firebase", "remote-config.json");

    [WindowFact]
    public void A_question_sent_by_the_hosts_key_is_answered_on_both_phones_and_only_the_right_answer_scores()
    {
        var before = File.Exists(RemoteServerFile) ? File.ReadAllText(RemoteServerFile) : null;
        Directory.CreateDirectory(Path.GetDirectoryName(RemoteServerFile)!);
        File.WriteAllText(RemoteServerFile, "{ \"game_status_samplegame\": \"Production\" }");
        try
        {
            PlayTheSample();
        }
        finally
        {
            if (before is null) File.Delete(RemoteServerFile);
            else File.WriteAllText(RemoteServerFile, before);
        }
    }

    private void PlayTheSample()
    {
        using var party = WindowParty.Open(display, _folder, phones: 2, frames: 7200);
        var (host, alice, bruno) = (party.Host, party.Phones[0], party.Phones[1]);
        party.Join("Alice", "Bruno");
        party.OpenGames();
        PartyWindows.Until(() => party.Leader.Key("Right"), host, @"GameSelectionItem_Developer sample\[GameSelectionItemUI\.OnSelect\]", tries: 10);
        PartyWindows.PressUntil(party.Leader, host, @"\[ZelkResourceLoader\.LoadStateSceneRoutine\] \[[^\]]+\] Scene key: SampleGame_Scene\b", tries: 2);
        // The initialising stage holds the setup back for 5 s.
        _shots.Save(host, "01-host-setup.png", shot => Pixels.Count(shot, new Rect(660, 605, 280, 56), Palette.Accent, 30) > 5000, "the setup overlay's Start button", TimeSpan.FromSeconds(30));
        host.Click(StartButton.X, StartButton.Y);
        host.WaitForLog(@"\[SampleGameMGC[^\]]*\]|TrackDesignEvent\(eventName:host_mg_round_start", TimeSpan.FromSeconds(30));
        _shots.Save(host, "02-host-round.png", shot => Pixels.Count(shot, RoundPanel, Palette.Accent, 30) > 5000, "the round screen's finish button", TimeSpan.FromSeconds(30));

        PartyWindows.Until(() => host.Key("3"), alice, @"\[SampleGameClientQuestionScreen\.SetupScreen\] Question: ", tries: 3);
        var answers = new List<int>();
        foreach (var (phone, right) in new[] { (alice, true), (bruno, false) })
        {
            var question = phone.WaitForLog(@"Question: ""\((\d+) x (\d+)\) \+ (\d+) - (\d+) = \?""", Patience);
            int N(int i) => int.Parse(question.Groups[i].Value, CultureInfo.InvariantCulture);
            var answer = N(1) * N(2) + N(3) - N(4) + (right ? 0 : 1);
            answers.Add(answer);
            _shots.Save(phone, $"03-phone-{(right ? "right" : "wrong")}-question.png", shot => Pixels.Count(shot, new Rect(40, 220, 370, 110), Palette.TextPrimary, 40) > 300, "the question");
            phone.Click(AnswerField.X, AnswerField.Y);
            phone.Type(" " + answer.ToString(CultureInfo.InvariantCulture));
            phone.Click(AnswerButton.X, AnswerButton.Y);
            host.WaitForLog($@"Answered: {answer}\. Correct Answer: \-?\d+\. Correct: {(right ? "True" : "False")}", Patience);
        }
        host.WaitForLog(@"\[SampleGameMGC\.AddScoreToPlayer\] Player: Alice \(\d+\)\. Score: 50 \(0 \+ 50\)", Patience);
        Assert.DoesNotContain("Player: Bruno", string.Join("\n", host.Log.Split('\n').Where(l => l.Contains("AddScoreToPlayer", StringComparison.Ordinal))), StringComparison.Ordinal);
        _shots.Save(host, "04-host-ranked.png", shot => Pixels.Count(shot, RoundPanel, Palette.TextPrimary, 40) > 800, "the ranking on the round screen");
    }
}
