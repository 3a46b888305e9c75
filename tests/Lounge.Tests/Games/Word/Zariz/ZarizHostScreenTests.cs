/*
 * Checks what the host's own screens show: cards, gate, clock and answer slots during a round,
 * then the winner card, ranking and finished bar at the end. The first test feeds answers to the
 * game controller in a set order and reads the slots of ZarizAnswersOverlay at chosen moments. The
 * second lets a full room play one round and watches the winner card frame by frame. Since both
 * depend on timing, the waits between steps belong to what is being tested.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Zariz;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Tests.Games.Word.Zariz;

public sealed class ZarizHostScreenTests
{
    /// <summary>
    /// A wrong answer uses the lowest id from 0 to 23 that is not among the round's cards. It reads
    /// the live round, so call it inside Host.Run.
    /// </summary>
    private static string Answer(ZarizMGC game, bool right) => ScreenDataPayloadExtensions.ToJson(new CardSelectedEvent(1.0,
        right ? game.CurrentRoundCards.Keys.First() : Enumerable.Range(0, 24).Select(i => (byte)i).First(i => !game.CurrentRoundCards.ContainsKey(i)), game.CurrentRoundIndex))!;

    /// <summary>
    /// The round index is zero-based and the label adds one, so the first of three rounds reads 1 /
    /// 3 in both languages.
    /// </summary>
    [Theory]
    [InlineData("English", "Round 1 / 3")]
    [InlineData("Portuguese", "Rodada 1 / 3")]
    public void The_host_shows_the_rounds_cards_its_right_answers_ranked_in_answer_order_and_wrong_ones_in_free_slots_and_the_right_ones_leave_in_rank_order(
        string language, string roundLabel)
    {
        using var rig = new ZarizRig();
        // The language is set before anyone joins and before the activity loads, so the game's
        // texts are made in it from the start.
        Assert.True(rig.Host.Run(() => Lounge.Platform.Localization.TermsPackage.Current!.TrySetLanguage(language)));
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy"), rig.JoinPhone("Di") };
        var game = rig.StartActivity();
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted), "round started", 900);
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizServerGameScreen>()!);
        var overlay = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizAnswersOverlay>()!);
        rig.Host.Run(() =>
        {
            // The nine host cards, each once, in some order; the gate open, the clock running, the round label.
            Assert.Equal(game.CurrentRoundCards.Keys.Order(), screen._cards.Select(c => c.Card!.ID).Order());
            Assert.True(screen._gateAnimation!.Open);
            Assert.True(screen._clockUI!.RoundStarted);
            Assert.Equal(roundLabel, screen._currentRoundText!.Content);
        });

        // Keeps the order of joining, so index 0 is Ana and index 3 is Di in all the steps below.
        var players = phones.Select(p => p.OnHost(rig.Host)).ToArray();
        rig.Host.Run(() =>
        {
            game.HandleClientGameEvent(players[0], 10003, Answer(game, right: true));
        });
        // Sparks burst from the first answer as it pops in, and are gone within a second.
        rig.Frames(2);
        rig.Host.Run(() =>
        {
            Assert.True(overlay._playerCardItemsUi[0]._particleEffects.Single().ParticleCount > 10);
            // The second slot is still empty, so its effect must not have fired along with the
            // first.
            Assert.Equal(0, overlay._playerCardItemsUi[1]._particleEffects.Single().ParticleCount);
        });
        rig.Seconds(1);
        Assert.Equal(0, rig.Host.Run(() => overlay._playerCardItemsUi[0]._particleEffects.Single().ParticleCount));
        // Puts the next answers about five seconds behind Ana's, so they earn less than the full
        // 1000 and keep the white points colour.
        rig.Seconds(4);
        rig.Host.Run(() =>
        {
            // Bo and Cy answer in the same call, with no time between them, so their ranks #2 and
            // #3 rest on the order of handling alone.
            game.HandleClientGameEvent(players[1], 10003, Answer(game, right: true));
            game.HandleClientGameEvent(players[2], 10003, Answer(game, right: true));
            game.HandleClientGameEvent(players[3], 10003, Answer(game, right: false));
        });
        // Gives the new items time to pop in fully, as their alpha is compared with exactly 1
        // below.
        rig.Seconds(1.2);
        rig.Host.Run(() =>
        {
            var items = overlay._playerCardItemsUi;
            Assert.Equal(["#1", "#2", "#3"], items.Take(3).Select(i => i._playerRankText!.Content));
            Assert.Equal(["Ana", "Bo", "Cy"], items.Take(3).Select(i => i._playerNameText!.Content));
            Assert.Equal(ZarizCorrectAnswerItemUI.PerfectPointsColor, items[0]._answerPointsText!.Color);
            Assert.Equal("1000 pt", items[0]._answerPointsText!.Content);
            Assert.Equal(Color.White, items[1]._answerPointsText!.Color);
            Assert.All(items.Take(3), i => Assert.Equal(1f, i._group!.Alpha));
            Assert.Null(items[3].PlayerData);
            // Right answers fill slots 0 to 2, so the index now points at 3, the next free one.
            Assert.Equal(3, ZarizAnswersOverlay.CorrectAnswerIndex);
            // Pairs each wrong-answer item with its slot number, because the test needs to know
            // where Di's name landed as well as that it shows once.
            var shown = overlay._wrongAnswerItems.Select((w, i) => (w, i)).Where(x => x.w._playerNameText!.Content.StartsWith("Di", StringComparison.Ordinal)).ToList();
            Assert.Single(shown);
            Assert.True(shown[0].i >= 3, "a wrong answer covered a right answer's slot");
            Assert.InRange(shown[0].w.Tilt, -25, 24);
        });

        // The round ends when the last player answers right; the gate closes and the items leave, #1 first.
        rig.Host.Run(() => game.HandleClientGameEvent(players[3], 10003, Answer(game, right: true)));
        var gate = -1.0;
        // Subscribing after the answer is early enough: the gate closes some time into the
        // round-finish transition, and no frame has run yet.
        rig.Host.Run(() => ZarizMGC.OnGateClosed += () => gate = rig.Harness.Clock.Now);
        rig.Harness.RunUntilOrFail(() => gate >= 0, "gate closed");
        Assert.False(rig.Host.Run(() => screen._gateAnimation!.Open));
        // Positions are taken as the gate closes and again 1.5 s later. By then the first item
        // must have moved over 100 units left and the third less than one, which shows that they
        // leave one by one.
        var x0 = rig.Host.Run(() => overlay._playerCardItemsUi.Select(i => ((RectTransform)i.Transform).AnchoredPosition.X).ToArray());
        rig.Seconds(1.5);
        var x1 = rig.Host.Run(() => overlay._playerCardItemsUi.Select(i => ((RectTransform)i.Transform).AnchoredPosition.X).ToArray());
        Assert.True(x1[0] < x0[0] - 100, "the first answer did not leave first");
        Assert.True(Math.Abs(x1[2] - x0[2]) < 1, "the third answer left before its turn");
        // Six seconds after the gate closed, the items must have let go of their players, ready
        // for the next round.
        rig.Seconds(4.5);
        rig.Host.Run(() => Assert.All(overlay._playerCardItemsUi, i => Assert.Null(i.PlayerData)));
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_full_rooms_winner_card_is_seen_for_its_time_before_the_ranking_and_then_stays_above_it_with_the_finished_bar_below()
    {
        using var rig = new ZarizRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        // Two phones and six bots make eight players, the number of ranking rows checked at the
        // end. The phones never answer, so the one round has to run out its 15 s.
        for (var i = 0; i < 6; i++) rig.AddBot();
        var game = rig.StartActivity(rounds: 1, roundTime: 15);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        var (winner, ranking, finished) = rig.Host.Run(() => (EngineObject.FindFirstObjectByType<GameWinnerScreen>()!,
            EngineObject.FindFirstObjectByType<Lounge.Screens.Host.InGame.RankingScreen>()!, EngineObject.FindFirstObjectByType<Lounge.Screens.Host.InGame.GameFinishedScreen>()!));
        // Alpha must be exactly 1, so a card that is still fading in or has begun to fade out does
        // not count as shown.
        bool Shown() => rig.Host.Run(() => winner.IsScreenVisible && winner._gameWinnerGroup!.Alpha == 1f);
        rig.Harness.RunUntilOrFail(Shown, "the winner card", 60 * 60);
        var shownAt = rig.Harness.Clock.Now;
        double? rankingAt = null;
        // Runs until one second after the ranking appears, checking the card on each frame, so
        // even a short flicker fails the test. The extra second also lets the layout settle before
        // it is measured.
        while (rankingAt is null || rig.Harness.Clock.Now < rankingAt + 1)
        {
            rig.Harness.Frame();
            Assert.True(Shown(), $"the winner card went at {rig.Harness.Clock.Now - shownAt:0.00} s");
            if (rankingAt is null && rig.Host.Run(() => ranking.IsScreenVisible)) rankingAt = rig.Harness.Clock.Now;
            // Ends the loop with a failure if the ranking never shows.
            Assert.True(rig.Harness.Clock.Now - shownAt < 20, "no ranking");
        }
        // Three seconds in the middle and one to move aside, then the ranking.
        Assert.InRange(rankingAt!.Value - shownAt, 4 - 0.05, 4.5);
        rig.Host.Run(() =>
        {
            Assert.Equal(8, ranking._rankingListItems.Count(r => r.GameObject.ActiveSelf));
            Assert.True(finished.IsScreenVisible);
            // Compares world rectangles, since the card, the ranking window and the bar belong to
            // different screens with their own local coordinates.
            var card = ((RectTransform)winner._gameWinnerGroup!.Transform).GetWorldRect();
            var window = ((RectTransform)ranking._windowTransform!).GetWorldRect();
            var bar = ((RectTransform)finished.Transform.Find("Bar")!).GetWorldRect();
            var screen = ((RectTransform)winner.Transform).GetWorldRect();
            Assert.False(card.Overlaps(window), $"the ranking {window} covers the winner card {card}");
            Assert.False(window.Overlaps(bar), $"the ranking {window} runs into the finished bar {bar}");
            Assert.True(card.X >= screen.X && card.XMax <= screen.XMax && card.Y >= screen.Y && card.YMax <= screen.YMax, $"the card {card} leaves the screen {screen}");
        });
        rig.Host.Device.AssertNoErrors();
    }
}
