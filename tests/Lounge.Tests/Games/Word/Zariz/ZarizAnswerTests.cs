/*
 * Drives a hosted game with two phones through ZarizRig and checks how the host's
 * HandleClientGameEvent turns answers into scores and ends rounds. RoundUnderWay brings the game
 * to an open round, and Answer builds the JSON payload that the tests hand straight to the host,
 * so the phones' own tap blocking plays no part. Game state is read and changed inside Host.Run,
 * while the rig's frames and seconds move the clock between steps. The last test skips
 * RoundUnderWay, because its game must fail before a round can start.
 */
using Lounge.Framework.States;
using Lounge.Games.Word.Zariz;
using Lounge.Net;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Tests.Games.Word.Zariz;

public sealed class ZarizAnswerTests
{
    /// <summary>
    /// Waits for two things: the host's RoundStarted and an interactable card grid on Bo's phone,
    /// so the round is open at both ends before a test acts. The rig comes back undisposed, and the
    /// caller owns it.
    /// </summary>
    private static (ZarizRig Rig, ZarizDevice Ana, ZarizDevice Bo, ZarizMGC Game) RoundUnderWay(int rounds = 3)
    {
        var rig = new ZarizRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: rounds);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted) && bo.Screen is { } s && s._cardGridGroup!.Interactable, "round under way", 900);
        return (rig, ana, bo, game);
    }

    /// <summary>
    /// A right answer takes the first of the round's cards. A wrong one takes the lowest id from 0
    /// to 23 that the round lacks: with cards 0, 1, 2 and 5 in play it would be 3. It reads live
    /// game state, so call it inside Host.Run. Leaving round null means the current round.
    /// </summary>
    private static string Answer(ZarizMGC game, bool right, int? round = null)
    {
        var card = right ? game.CurrentRoundCards.Keys.First() : Enumerable.Range(0, 24).Select(i => (byte)i).First(i => !game.CurrentRoundCards.ContainsKey(i));
        return ScreenDataPayloadExtensions.ToJson(new CardSelectedEvent(1.0, card, round ?? game.CurrentRoundIndex))!;
    }

    [Fact]
    public void The_host_scores_one_right_answer_per_player_and_round_and_drops_stale_malformed_repeated_and_paused_answers()
    {
        var (rig, ana, bo, game) = RoundUnderWay();
        using var _ = rig;
        var anaOnHost = ana.OnHost(rig.Host);
        var boOnHost = bo.OnHost(rig.Host);
        var wrong = new List<int>();
        // Subscribed before the rejected messages below, so the exact count of 500 further down
        // also shows that none of them was taken for a wrong answer.
        rig.Host.Run(() => ZarizMGC.EvtWrongAnswerReceived += p => wrong.Add(p.ConnectionId));
        rig.Host.Run(() =>
        {
            // Each of these three messages breaks one thing: a round index one ahead, text where
            // the card number belongs, and a right card sent under event 10002 instead of 10003.
            game.HandleClientGameEvent(anaOnHost, 10003, Answer(game, right: true, round: game.CurrentRoundIndex + 1));
            game.HandleClientGameEvent(anaOnHost, 10003, """{"a":1,"c":"x","r":0}""");
            game.HandleClientGameEvent(anaOnHost, 10002, Answer(game, right: true));
        });
        Assert.Equal(0, anaOnHost.Score);
        // The log is matched as text with the connection id in it, so rewording that message in
        // ZarizMGC breaks this check.
        Assert.True(rig.Host.Device.Log.Contains("[ZarizMGC.HandleClientGameEvent] Invalid payload from client " + anaOnHost.ConnectionId + ": "));

        // A flood of wrong answers changes no score and leaves the round open; a right one still counts, once.
        rig.Host.Run(() =>
        {
            for (var i = 0; i < 500; i++) game.HandleClientGameEvent(boOnHost, 10003, Answer(game, right: false));
            game.HandleClientGameEvent(anaOnHost, 10003, Answer(game, right: true));
            game.HandleClientGameEvent(anaOnHost, 10003, Answer(game, right: true));
        });
        Assert.Equal(500, wrong.Count);
        // The repeated right answer must not add a second 1000, and Ana's 1000 is the full score
        // of a round that is not the last.
        Assert.Equal((1000, 0), (anaOnHost.Score, boOnHost.Score));
        Assert.Equal(1, rig.Host.Run(() => game.RoundPlayersScoredCount));
        Assert.True(rig.Host.Device.Log.Contains(string.Format(ZarizMGC.RepeatedAnswerLog, anaOnHost.ConnectionId)));

        // While paused nobody scores.
        rig.Host.Run(() => game.TryOpenPauseScreen());
        Assert.True(rig.Host.Run(() => game.IsPaused));
        // Bo has given no right answer yet, so his zero comes from the pause and not from the rule
        // against repeated answers.
        rig.Host.Run(() => game.HandleClientGameEvent(boOnHost, 10003, Answer(game, right: true)));
        Assert.Equal(0, boOnHost.Score);
    }

    [Fact]
    public void A_right_answerer_who_leaves_no_longer_counts_and_the_gate_holds_the_round_finish_for_three_quarters_of_a_second()
    {
        var (rig, ana, bo, game) = RoundUnderWay();
        using var _ = rig;
        var anaOnHost = ana.OnHost(rig.Host);
        var boOnHost = bo.OnHost(rig.Host);
        // Ana scores first so that the zero count checked after she leaves shows a drop from one.
        rig.Host.Run(() => game.HandleClientGameEvent(anaOnHost, 10003, Answer(game, right: true)));
        // The phone ends the connection on its side, so the host learns of it later; hence the
        // wait until one player is left in PlayersData.
        ana.Run(() => ana.Net.Manager.ClientManager.StopConnection());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.PlayersData.Count) == 1, "Ana left");
        rig.Frames(3);
        // With Ana gone, nobody present has answered right, so the round must stay open for Bo.
        Assert.True(rig.Host.Run(() => game.RoundStarted));
        Assert.Equal(0, rig.Host.Run(() => game.RoundPlayersScoredCount));

        // A negative value means the gate has not closed yet, which the wait below relies on.
        var gateClosed = -1.0;
        rig.Host.Run(() => ZarizMGC.OnGateClosed += () => gateClosed = rig.Harness.Clock.Now);
        // Bo is now the sole player, so his right answer completes the round without waiting for
        // the clock.
        rig.Host.Run(() => game.HandleClientGameEvent(boOnHost, 10003, Answer(game, right: true)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Host.Queue.CurrentMessage?.GetMessageKind()) == (int)GameMessageKind.RoundFinishTransition, "round-finish transition");
        var transitionAt = rig.Harness.Clock.Now;
        rig.Harness.RunUntilOrFail(() => gateClosed >= 0, "gate closed");
        // Both times are picked up while frames are stepped, so the 0.75 s hold gets a small
        // margin on either side.
        Assert.InRange(gateClosed - transitionAt, 0.75 - 0.02, 0.75 + 0.05);
        // The round results hold the transition until they fold away; then the queue goes on.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Host.Queue.CurrentMessage?.GetMessageKind()) != (int)GameMessageKind.RoundFinishTransition, "round-finish transition released", 1200);
    }

    [Fact]
    public void The_only_round_of_a_one_round_game_is_worth_two_thousand_and_a_phone_that_did_not_answer_right_hears_the_round_is_over()
    {
        var (rig, ana, bo, game) = RoundUnderWay(rounds: 1);
        using var _ = rig;
        // A single round is also the last one, and the last round is worth double: 2000 instead of
        // 1000.
        Assert.Equal(2000, rig.Host.Run(() => game.RoundMaxScore));
        rig.Host.Run(() => game.HandleClientGameEvent(ana.OnHost(rig.Host), 10003, Answer(game, right: true)));
        Assert.Equal(2000, ana.OnHost(rig.Host).Score);
        // Bo never answers, so the round cannot finish early; these 26 seconds have to outlast its
        // clock.
        rig.Seconds(26);
        Assert.False(rig.Host.Run(() => game.RoundStarted));
        rig.Harness.RunUntilOrFail(() => bo.Screen is { } s && s._roundOverGroup!.Alpha == 0f && !s._gateAnimation!.Open, "Bo's round-over view cleared");
        // Bo's view has already been cleared by now, so the phone logs serve as proof of who got
        // the hide order: Bo, but not Ana, who answered right.
        Assert.True(bo.Device.Log.Contains("[ZarizClientGameScreen.UpdateScreen] Got message of type: HidePlayerCards"));
        Assert.False(ana.Device.Log.Contains("[ZarizClientGameScreen.UpdateScreen] Got message of type: HidePlayerCards"));
    }

    [Fact]
    public void A_deck_that_cannot_be_dealt_stops_the_game_with_the_start_failure_dialog_and_returns_to_the_menu()
    {
        using var rig = new ZarizRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var asset = rig.Host.Run(() =>
        {
            // The deck has to be cut before the activity loads, because the controller checks it
            // in its Start. RemoveRange keeps the first ten cards, so a deck of 24 would lose 14.
            var deck = Lounge.Games.Word.Zariz.CardsDeck.Shipped!;
            deck._cards.RemoveRange(10, deck._cards.Count - 10);
            Assert.True(Lounge.Party.MiniGame.GameDataController.Instance!.TryGetGameConfigurationSO("Zariz_5c1e", out var a));
            return a!;
        });
        Assert.True(rig.Host.Run(() => ActivityController.Instance!.TryLoadActivity(asset)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Device.Log.Contains("[ZarizMGC.Start] The card deck cannot be played: the deck holds 10 cards"), "deck refused");
        rig.WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        // The failure dialog must still be open after the return to the menu, so it is counted
        // once that state is reached.
        Assert.True(rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.ActiveModalWindowsCount) > 0);
    }
}
