/*
 * Plays a whole game from setup to winner with two phones and a bot, then restarts it and leaves
 * to the main menu. RecordKinds and RecordOrders subscribe to the host's queue and to a phone's
 * messages before the activity starts, and fill their lists as the game runs. Tappable and Tap act
 * on the phone screens, so answers travel the full way from card button to host score. After the
 * last round the recorded lists are compared with the expected order of messages.
 */
using Lounge.Engine;
using Lounge.Framework.States;
using Lounge.Games.Word.Zariz;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Tests.Games.Word.Zariz;

public sealed class ZarizFlowTests
{
    /// <summary>
    /// The returned list keeps growing after the call. Call this before StartActivity, or the first
    /// kinds of the sequence are missing.
    /// </summary>
    private static List<int> RecordKinds(ZarizRig rig)
    {
        var kinds = new List<int>();
        rig.Host.Run(() => rig.Host.Queue.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind()));
        return kinds;
    }

    /// <summary>The phone's screen orders as "open NAME" and the update types, in arrival order.</summary>
    private static List<string> RecordOrders(ZarizDevice phone)
    {
        var orders = new List<string>();
        // Message types outside the switch are left out of the list. Recording goes on through the
        // restart, where the last entry is checked again.
        phone.Run(() => ClientMessageController.Instance!.OnMessageHighPriority += m =>
        {
            switch (m)
            {
                case OpenScreenMsg open: orders.Add("open " + open.OpenScreenNetData.ScreenName); break;
                case UpdateScreenMsg update: orders.Add(update.UpdateScreenNetData.UpdateMessageType.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case CloseScreenMsg: orders.Add("close"); break;
            }
        });
        return orders;
    }

    /// <summary>
    /// A tap can be blocked in three ways, by the grid, by a pending server reply or by a single
    /// card's button, and all three must be clear. Without a game screen the result is false.
    /// </summary>
    private static bool Tappable(ZarizDevice phone) => phone.Run(() => phone.Screen is { } s && s._cardGridGroup!.Interactable && !s.IsWaitingResponseFromServer
        && s._cardItems.All(c => c._button!.Interactable));

    /// <summary>
    /// The shared card counts as the right one. For a wrong tap the first of the other cards is
    /// taken. The click event is invoked directly, so the test checks Tappable itself where that
    /// matters.
    /// </summary>
    private static void Tap(ZarizDevice phone, bool right) => phone.Run(() =>
    {
        var screen = phone.Screen!;
        var card = screen._cardItems.First(c => (c.Card!.ID == screen.CurrentCorrectCardId) == right);
        card._button!.OnClick.Invoke();
    });

    [Fact]
    public void Two_phones_and_a_bot_play_three_rounds_to_the_winner_in_the_frameworks_order_and_only_the_winners_phone_hears_it()
    {
        using var rig = new ZarizRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.AddBot();
        var kinds = RecordKinds(rig);
        var anaOrders = RecordOrders(ana);
        var boOrders = RecordOrders(bo);
        var game = rig.StartActivity(rounds: 3, roundTime: 25);
        Assert.Equal(3, game.PlayersData.Count);
        Assert.Single(game.BotPlayers);

        // The setup overlay offers the round count and the time limit; the time limit steps by 5 s and starts the game.
        var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizSetupServerScreen>()!);
        rig.Frames(3);
        Assert.True(rig.Host.Run(() => setup.IsScreenVisible));
        Assert.Equal(("3", "25"), rig.Host.Run(() => (setup._roundCountSelectorUI!.Value, setup._timeLimitSelectorUI!.Value)));
        // One step up must reach the game's configuration and not just the label: 25 + 5 = 30.
        rig.Host.Run(() => setup._timeLimitSelectorUI!.OnButtonClick_IncreaseOption());
        Assert.Equal(30, rig.Host.Run(() => game.ZarizConfiguration!.RoundTimeInSeconds));
        var remark = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizRoundStartScreen>()!._finalDescriptionText!);
        var remarks = new List<bool>();
        // Notes at each round-start transition whether the final-round text is active; the list
        // must end as false, false, true.
        rig.Host.Run(() => rig.Host.Queue.OnGameMessageLowPriority += m => { if (m.GetMessageKind() == (int)GameMessageKind.RoundStartTransition) remarks.Add(remark.ActiveSelf); });
        Assert.True(rig.Host.Run(() => setup.TryStartGame()));
        var hostCards = new List<List<byte>>();
        // No frame has run since the start call, so the first round's cards are still caught and
        // hostCards[round] lines up with the loop.
        rig.Host.Run(() => ZarizMGC.EvtSetupRoundCards += ids => hostCards.Add(ids));
        for (var round = 0; round < 3; round++)
        {
            // Both phones must be ready, because the round's first two taps follow at once.
            rig.Harness.RunUntilOrFail(() => Tappable(ana) && Tappable(bo), "cards shown in round " + round, 1200);
            Assert.Equal(round, ana.Screen!.CurrentRoundIndex);
            // The phone's shared card is one of the host's nine; its other eight are not.
            var phoneCards = ana.Run(() => ana.Screen!._cardItems.Select(c => c.Card!.ID).ToList());
            Assert.Contains(ana.Screen!.CurrentCorrectCardId, hostCards[round]);
            Assert.Single(phoneCards, hostCards[round].Contains);
            Assert.Equal(9, phoneCards.Distinct().Count());

            Tap(ana, right: true);
            Tap(bo, right: false);
            rig.Frames(5);
            // Bo's wrong tap blocks his grid for the cool-down; Ana's right one blocks hers for the round.
            Assert.False(Tappable(bo));
            // Together with the five frames above, 3.1 s takes Bo just past his 3 s cool-down.
            rig.Seconds(3.1);
            Assert.True(Tappable(bo));
            // The last round counts double, so the header shows +2000 for index 2 and +1000 before
            // that.
            Assert.Equal(round == 2 ? "+2000" : "+1000", ana.Run(() => ana.Screen!._headerScoreText!.Content));
            // Brings Bo's right answer to about ten seconds after his wrong one (3.1 + 6.9), late
            // enough to earn clearly less than the full score.
            rig.Seconds(6.9);
            Tap(bo, right: true);
            var finished = round + 1;
            // The bot may still be guessing when both phones are done, so the round can run on to
            // its time limit.
            rig.Harness.RunUntilOrFail(() => kinds.Count(k => k == (int)GameMessageKind.RoundFinish) == finished, "round " + round + " finished", 3600);
        }
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished", 1200);

        // The run 4, 5, 6, 7 must appear three times, once per round. Other kinds from 100 up are
        // filtered out, so they can come and go without breaking the check.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));
        Assert.Equal([false, false, true], remarks);
        var winnerName = rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameWinnerScreen>()!._playerNameText!.Content);
        Assert.StartsWith("Ana<color=#FFEB04> wins! </color>", winnerName, StringComparison.Ordinal);
        var anaOnHost = ana.OnHost(rig.Host);
        var boOnHost = bo.OnHost(rig.Host);
        // Ana answers right at once in each round: 1000 + 1000 + 2000.
        Assert.Equal(4000, anaOnHost.Score);
        // Bo earns between 500 and 700 a round. The upper bound counts the doubled last round
        // twice, 4 x 700 = 2800; the lower one, 3 x 500 = 1500, leaves the doubling out and is
        // looser.
        Assert.InRange(boOnHost.Score, 3 * 500, 4 * 700);
        Assert.Equal(anaOnHost, rig.Host.Run(() => game.GetPlayersOrderedByRank()[0]));
        // The end effects' confetti flies while the finished screen shows.
        var confetti = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizServerGameScreen>()!._gameEndEffectsGroup!
            .GetComponentsInChildren<Lounge.UI.SceneHelpers.ParticleEffect>());
        Assert.Equal(4, confetti.Length);
        Assert.All(confetti, c => Assert.True(c.IsPlaying && c.ParticleCount > 0));
        // Every round: cards, show, the right answer's points, then the gate's hide; no round-over hide for a right answer.
        string[] round3 = ["open Zariz_Phone", "10000", "10001", "10004", "10005"];
        // Close orders and the screens whose names start with Leader are dropped, which leaves the
        // same five orders for each of the three rounds.
        Assert.Equal([.. round3, .. round3, .. round3], anaOrders.Where(o => o != "close" && !o.StartsWith("open Leader", StringComparison.Ordinal)));
        // Bo ends each round with a right answer, so despite his wrong taps he must not get the
        // round-over hide either.
        Assert.DoesNotContain("10002", boOrders);
        var stats = (ana.Run(() => Lounge.Services.Analytics.StatisticsController.Instance!.GetIntStatistic("games_won")),
            bo.Run(() => Lounge.Services.Analytics.StatisticsController.Instance!.GetIntStatistic("games_won")));
        // The framework counts a won game twice on the winner's phone (as with every game); the other phone never.
        Assert.Equal((2, 0), stats);

        // Restart from the finished screen: the same game again at its setup; then leave returns to the main menu.
        rig.Host.Run(() => EngineObject.FindFirstObjectByType<Lounge.Screens.Host.InGame.GameFinishedScreen>()!.OnButton_RestartGame());
        // A restart creates a new controller, so the variable game still points at the finished
        // one; the reference check keeps that one from being taken for the new game.
        rig.Harness.RunUntilOrFail(() => rig.Host.Game is { State: MiniGameState.GameSetup } g && !ReferenceEquals(g, game), "restarted");
        Assert.Equal("close", anaOrders[^1]);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizSetupServerScreen>()) is { IsScreenVisible: true }, "setup again");
        rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZarizSetupServerScreen>()!.ShowLeaveGameDialog());
        rig.Frames(3);
        // Confirms through the feedback invoker what the dialog opened above asks, after a few
        // frames for it to appear.
        rig.Host.Run(() => rig.Host.Game!.FeedbackInvoker!.OnButton_ConfirmLeaveGame());
        rig.WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        rig.Host.Device.AssertNoErrors();
        ana.Device.AssertNoErrors();
    }
}
