/*
 * Plays the sample question game from start to finish on a host with simulated phones, and checks
 * its arithmetic and answer parsing on their own. A SampleRig joins the phones first, then starts
 * the activity, and WaitFor runs frames until the host's queue has delivered a given message kind.
 * A host key press sends a question; the phone's answer returns as an event, which the host
 * compares with the answer it stored under the question's id. Host and phone state is reached
 * through each device's own Run, and frames must pass before one side sees what the other sent.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.Sample;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;
using Lounge.Screens.Host.InGame;
using Key = Lounge.Engine.Input.Key;

namespace Lounge.Tests.Games.Arena.Sample;

public sealed class SampleGameTests
{
    /// <summary>
    /// The first two rows give the lowest and highest results used here: 1 x 1 + 1 - 9 = -7 and 12
    /// x 12 + 9 - 1 = 152. The full-game test relies on the same two bounds for its random
    /// question. In the third row c and d cancel out, leaving 7 x 3 = 21.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 9, "(1 x 1) + 1 - 9 = ?", -7)]
    [InlineData(12, 12, 9, 1, "(12 x 12) + 9 - 1 = ?", 152)]
    [InlineData(7, 3, 5, 5, "(7 x 3) + 5 - 5 = ?", 21)]
    public void A_question_reads_a_times_b_plus_c_minus_d_and_answers_it(int a, int b, int c, int d, string text, int answer) =>
        Assert.Equal((text, answer), SampleGameMGC.Question(a, b, c, d));

    /// <summary>
    /// Null means the text was refused. 2147483647 is the largest 32-bit value and passes, while
    /// 2147483648 is one too many and must give null rather than wrap round or throw.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+5", 5)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("4.2", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("2147483648", null)]
    [InlineData("12a", null)]
    [InlineData(null, null)]
    public void An_answer_is_a_whole_32_bit_number_with_white_space_and_a_sign_allowed(string? typed, int? expected) =>
        Assert.Equal(expected, SampleGameClientQuestionScreen.ParseAnswer(typed));

    [Fact]
    public void Two_phones_and_a_bot_play_the_sample_to_its_finish_where_each_stage_holds_5_seconds_and_a_right_answer_scores_50_once()
    {
        using var rig = new SampleRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.AddBot();
        var game = rig.StartActivity(rounds: 2);
        var setup = rig.HostScreen<GameSetupScreen>();
        rig.Frames(3);
        Assert.True(rig.Host.Run(() => setup.TryStartGame()));
        rig.WaitFor(GameMessageKind.RoundStart);
        var round = rig.HostScreen<SampleGameRoundScreen>();
        Assert.True(rig.Host.Run(() => round.IsScreenVisible));
        Assert.Equal("Round 1", rig.Host.Run(() => round._roundNumberText!.GetComponent<Lounge.Engine.UI.Typography.Text>()!.Content));

        // Keys 1 and 2 open screens no phone has; key 3 sends every phone the same question.
        rig.PressHostKey(Key.Digit1);
        rig.PressHostKey(Key.Digit3);
        rig.Harness.RunUntilOrFail(() => ana.Screen?.Question is not null && bo.Screen?.Question is not null, "the question on both phones");
        var id = ana.Screen!.Question!.Value.QuestionId!;
        // The id has to be a lower-case GUID with hyphens, and both phones must hold the same one,
        // since the host finds the right answer by it.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, bo.Screen!.Question!.Value.QuestionId);
        // The question is random, so the test takes the expected answer from the host's own table
        // instead of working it out.
        var right = rig.Host.Run(() => game.QuestionAnswersById[id]);
        Assert.InRange(right, -7, 152);
        Assert.Equal(ana.Screen.Question.Value.QuestionText, ana.Run(() => ana.Screen!._questionText!.Content));

        // Ana's spaces check that the phone trims before parsing. Bo's answer is off by one, so it
        // is a valid number that scores nothing.
        ana.Answer(" " + right + " ");
        bo.Answer((right + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Both screens close, for the wrong answer as well as the right one.
        rig.Harness.RunUntilOrFail(() => ana.Screen is null && bo.Screen is null, "the answered questions closed");
        rig.Frames(5);
        // A forged repeat of the right answer scores nothing more.
        ana.Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)SampleGameEventsEnum.QuestionAnswered, new AnswerData(id, right)));
        rig.Frames(5);
        var (anaId, boId) = (ana.ClientId, bo.ClientId);
        // Ana would have 100 here if the repeated answer had counted.
        Assert.Equal((50, 0), rig.Host.Run(() => (game.ScoreById[anaId], game.ScoreById[boId])));
        // Points gained in play are kept in the game's ScoreById; the score on the host's player
        // object is still 0 at this stage.
        Assert.Equal(0, ana.OnHost(rig.Host).Score);
        // Only the first line is compared, because Bo and the bot follow it and their order is not
        // part of this check.
        Assert.StartsWith($"1. Ana ({anaId}): 50\n", rig.Host.Run(() => round._playerRankingText!.Content), StringComparison.Ordinal);

        rig.Host.Run(() => round.OnButtonClick_FinishRound());
        // Occurrences count from zero, so 1 stands for the second RoundStart.
        rig.WaitFor(GameMessageKind.RoundStart, 1);
        Assert.Equal("Round 2", rig.Host.Run(() => round._roundNumberText!.GetComponent<Lounge.Engine.UI.Typography.Text>()!.Content));
        rig.Host.Run(() => rig.HostScreen<SampleGameScreen>().OnButtonClick_FinishRound());
        // The limit is above the 1200 that WaitFor uses, because several held stages of 5 s each
        // lie between the end of the last round and the finished state.
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished", 1800);

        // Every held stage lets the next message through 5 s of game time later.
        (GameMessageKind Held, GameMessageKind Next, int Occurrence)[] holds =
        [
            (GameMessageKind.GameInitializing, GameMessageKind.GameSetup, 0),
            (GameMessageKind.GameIntro, GameMessageKind.RoundStartTransition, 0),
            (GameMessageKind.RoundStartTransition, GameMessageKind.RoundStart, 0),
            (GameMessageKind.RoundFinishTransition, GameMessageKind.RoundFinish, 0),
            (GameMessageKind.RoundFinish, GameMessageKind.RoundStartTransition, 0),
            (GameMessageKind.RoundStartTransition, GameMessageKind.RoundStart, 1),
            (GameMessageKind.GameFinishTransition, GameMessageKind.GameFinish, 0),
        ];
        // The occurrence picks which delivery of the held kind to measure from.
        // RoundStartTransition comes once in each of the two rounds, so it is listed with both 0
        // and 1.
        foreach (var (held, next, occurrence) in holds)
        {
            var start = rig.TimeOf(held, occurrence);
            // The search starts at the held message's own time, so an earlier delivery of the next
            // kind, such as the first round's RoundStart, is not picked for the second round.
            var gap = rig.Messages.First(m => m.Kind == next && m.Time >= start && !(next == held)).Time - start;
            // A gap may not be shorter than the timeout. The extra 0.1 s allows for messages
            // moving on frames: held at 12.00 and followed at 17.02 gives 5.02 and passes, while
            // 4.98 would fail.
            Assert.InRange(gap, SampleTimedOverlay.Timeout, SampleTimedOverlay.Timeout + 0.1);
        }
        var finished = rig.HostScreen<SampleGameFinishedScreen>();
        Assert.True(rig.Host.Run(() => finished.IsScreenVisible));
        Assert.Equal(nameof(SampleGameFinishedScreen), rig.Host.Run(() => finished._screenName!.Content));
        Assert.StartsWith($"1. Ana ({anaId}): 50\n", rig.Host.Run(() => finished._playerRankingText!.Content), StringComparison.Ordinal);
        Assert.True(rig.Host.Device.Log.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, SampleGameMGC.RepeatedAnswerWarning, anaId, id), LogLevel.Warning));
        // This entry shows that the first key press did reach the phone, where the unknown screen
        // was refused without stopping the game.
        Assert.True(ana.Device.Log.Contains("\"ABC\" is not in the phone's screen configuration", LogLevel.Error));
    }

    [Fact]
    public void A_stopped_clock_holds_the_queue_an_unknown_question_changes_nothing_and_a_leavers_score_is_skipped_in_the_ranking()
    {
        using var rig = new SampleRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: 1);
        Assert.True(rig.Host.Run(() => rig.HostScreen<GameSetupScreen>().TryStartGame()));
        rig.WaitFor(GameMessageKind.GameIntro);
        var intro = rig.HostScreen<SampleGameIntroScreen>();
        Assert.Equal(nameof(SampleGameIntroScreen), rig.Host.Run(() => intro._screenName!.Content));
        var countdown = new List<string>();
        // The framework's pause stops the game's clock.
        rig.Host.Run(() => Lounge.Framework.Core.PauseController.Instance!.PauseRequest(true, intro));
        // Ten seconds is twice the intro's hold, so the transition would have been reached if the
        // pause did not stop the countdown.
        rig.Seconds(10);
        Assert.False(rig.Reached(GameMessageKind.RoundStartTransition));
        Assert.True(rig.Host.Run(() => intro.IsScreenVisible && intro.HeldMessage!.IsLocked()));
        rig.Host.Run(() => Lounge.Framework.Core.PauseController.Instance!.PauseRequest(false, intro));
        // The countdown text is read each frame and stored only when it differs from the last one,
        // which turns hundreds of readings into the list 5, 4, 3, 2, 1. The frame limit ends the
        // loop if the transition does not come; the checks after it then fail.
        for (var frame = 0; frame < 400 && !rig.Reached(GameMessageKind.RoundStartTransition); frame++)
        {
            var shown = rig.Host.Run(() => intro._countdownText!.Content);
            if (countdown.Count == 0 || countdown[^1] != shown) countdown.Add(shown);
            rig.Frames(1);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], countdown);
        rig.WaitFor(GameMessageKind.RoundStart);

        var boId = bo.ClientId;
        // The event is sent through the controller, not the question screen, since no screen would
        // offer an id the host did not issue.
        bo.Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)SampleGameEventsEnum.QuestionAnswered, new AnswerData("not-a-question", 1)));
        rig.Frames(5);
        Assert.True(rig.Host.Device.Log.Contains($"QuestionId not found (\"not-a-question\"). From Player: {boId} (Bo)", LogLevel.Error));
        Assert.Equal(0, rig.Host.Run(() => game.ScoreById[boId]));

        // With 50 points Bo would lead the ranking, so his absence from it cannot be explained by
        // a low score.
        rig.Host.Run(() => game.AddScoreToPlayer(50, bo.OnHost(rig.Host)));
        bo.Run(() => Lounge.Net.ZNetNetworkController.Instance!.StopClient());
        // The host learns of the departure some frames later, so the test waits until the player
        // data is gone before it looks at the ranking.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !game.PlayersData.ContainsKey(boId)), "Bo left");
        // The leaver keeps its entry; the ranking skips it with a warning.
        Assert.True(rig.Host.Run(() => game.ScoreById.ContainsKey(boId)));
        // The whole text is compared: Bo has no line, and Ana takes rank 1 with 0 points, so the
        // skipped player leaves no hole in the numbering.
        Assert.Equal($"1. Ana ({ana.ClientId}): 0\n", rig.Host.Run(() => game.GetSortedPlayerDataByScoreText()));
        Assert.True(rig.Host.Device.Log.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, SampleGameMGC.LeftPlayerWarning, boId, ""), LogLevel.Warning));
    }

    [Fact]
    public void A_phone_refuses_an_answer_that_is_not_a_number_and_keeps_its_question_open()
    {
        using var rig = new SampleRig();
        var ana = rig.JoinPhone("Ana");
        var game = rig.StartActivity(rounds: 1);
        Assert.True(rig.Host.Run(() => rig.HostScreen<GameSetupScreen>().TryStartGame()));
        rig.WaitFor(GameMessageKind.RoundStart);
        var sent = new List<string?>();
        // The host-side listener collects the raw payload of each game event, which shows what
        // really crossed the network and not just what the phone's screen did.
        rig.Host.Run(() => Lounge.Net.ZNetNetworkController.Instance!.AddListener_ClientToServerBroadcast<Lounge.Party.MiniGame.Wire.GameEventToServerNetMsg>((_, m, _) => sent.Add(m.Payload)));
        rig.PressHostKey(Key.Digit3);
        rig.Harness.RunUntilOrFail(() => ana.Screen?.Question is not null, "the question");
        var id = ana.Screen!.Question!.Value.QuestionId;
        // Each text fails to parse as a whole number. The three frames after each try give a
        // wrongly sent message time to arrive, so that the empty list below means something.
        foreach (var typed in new[] { "4.2", "", "seven" })
        {
            ana.Answer(typed);
            rig.Frames(3);
        }
        Assert.Empty(sent);
        Assert.NotNull(ana.Screen);
        Assert.Equal(3, ana.Device.Log.Entries.Count(e => e.Message == SampleGameClientQuestionScreen.NotANumberError));
        ana.Answer("42");
        rig.Frames(5);
        // One message in all, from the valid answer. The exact text pins the wire format: short
        // keys, the id as a string and the answer as a bare number.
        Assert.Equal(["{\"q\":\"" + id + "\",\"a\":42}"], sent);
        Assert.Null(ana.Screen);
    }

    [Fact]
    public void While_the_game_is_paused_the_hosts_keys_send_nothing()
    {
        using var rig = new SampleRig();
        var ana = rig.JoinPhone("Ana");
        var game = rig.StartActivity(rounds: 1);
        Assert.True(rig.Host.Run(() => rig.HostScreen<GameSetupScreen>().TryStartGame()));
        rig.WaitFor(GameMessageKind.RoundStart);
        rig.Host.Run(() => game.TryOpenPauseScreen());
        Assert.True(rig.Host.Run(() => game.IsPaused));
        rig.PressHostKey(Key.Digit3);
        rig.Frames(10);
        // No question was even created on the host, so the pause stops the key press before the
        // sending step.
        Assert.Empty(rig.Host.Run(() => game.QuestionAnswersById));
        Assert.Null(ana.Screen);
    }
}
