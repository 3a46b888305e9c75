/*
 * Plays whole mini games on a simulated host with phones and bots, from setup through rounds to
 * the main menu. A test joins its phones, starts an activity, starts the game and then runs frames
 * until a state is reached; code that touches a device runs through that device's Run. Most checks
 * rest on what can be seen from outside: the kinds of message the host queue hands out, the orders
 * a phone's screen received, the players' scores and the statistics. The later tests disturb the
 * normal course with pauses, locks, errors, dropped phones and a round that ends with no players.
 */
using Lounge.Framework.States;
using Lounge.Party.MiniGame;
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Tests.Party.MiniGame;

public sealed class MiniGameFlowTests
{
    /// <summary>Records the kinds of the host queue's messages as handed out (a high listener: leave empties the queue before the others).</summary>
    private static List<int> RecordKinds(MiniGameRig rig)
    {
        // Recording begins when this is called, so a list started before the activity opens with
        // the setup kinds 0 and 1, while one started after it begins at 3.
        var kinds = new List<int>();
        rig.Host.Run(() => rig.Host.Queue.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind()));
        return kinds;
    }

    private static (int Started, int Finished, int Won) Statistics(GameDevice phone) => phone.Run(() =>
    {
        var s = Lounge.Services.Analytics.StatisticsController.Instance!;
        return (s.GetIntStatistic("games_started"), s.GetIntStatistic("games_finished"), s.GetIntStatistic("games_won"));
    });

    private static int Id(GameDevice phone) => phone.ClientId;

    /// <summary>
    /// Bo taps for 5 points in each of three rounds and ends with 15, ahead of Ana's 9. The kinds
    /// 4, 5, 6 and 7 repeat once per round, and 111 is seen before 8 and 9 in the runs that have a
    /// winner. Kinds of 100 and above are otherwise filtered out, since they are not part of this
    /// sequence.
    /// </summary>
    [Fact]
    public void A_three_round_game_of_two_phones_and_a_bot_runs_its_messages_in_order_and_leave_returns_to_the_main_menu()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: 3);
        var bo = rig.JoinPhone("Bo", tapPoints: 5);
        rig.AddBot();
        var kinds = RecordKinds(rig);
        var game = rig.StartActivity(rounds: 3);
        Assert.Equal(3, game.PlayersData.Count);

        // Both the return value and the out result are checked, so a start that is refused fails
        // here and not later as a timeout.
        Assert.True(rig.Host.Run(() => game.TryStartGame(out var result) && result == StartGameResult.Success));
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished");
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));

        var boOnHost = rig.Host.Run(() => rig.Host.Registry.GetPlayer(bo.ClientId)!);
        Assert.Equal(15, boOnHost.Score);
        Assert.Equal(GameResultType.Win, game.GameResultType);
        // Only the winner's phone hears of the win; both count the game started and finished (2 each).
        Assert.Equal((2, 2, 2), Statistics(bo));
        Assert.Equal((2, 2, 0), Statistics(ana));

        rig.Host.Run(() => rig.Host.Queue.AddMessage(new ServerLeaveGameMsg(), false));
        rig.WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        Assert.Equal(Lounge.Framework.States.SystemScenes.HostMainMenuScene, rig.Host.Run(() => Lounge.Engine.DeviceRuntime.Current!.Scenes.ActiveScene.Name));
        // Kind 106 is the leave message. It is the last one recorded, so nothing was handed out
        // after it.
        Assert.Equal(106, kinds[^1]);
        Assert.Null(rig.Host.Run(() => ActivityController.Instance!.ActivityConfigurationSO));
        Assert.Equal("close", ana.Screen.Orders[^1]);

        // The round events are spread in three times, which requires start and finish to alternate
        // strictly between one match start and one match finish.
        string[] round = ["host_mg_round_start", "host_mg_round_finish"];
        Assert.Equal(["host_mg_open", "host_mg_match_start", .. round, .. round, .. round, "host_mg_match_finish", "host_mg_close"], HostDesignEvents(rig));
        var finish = rig.Host.Device.Log.Entries.Single(e => e.Message.Contains("eventName:host_mg_match_finish)", StringComparison.Ordinal)).Message;
        Assert.Contains("Key: mg_game_result; Value: Win", finish, StringComparison.Ordinal);
        Assert.Contains("Key: minigame_alias; Value: TapGame", finish, StringComparison.Ordinal);
        Assert.Contains("Key: players_count; Value: 3", finish, StringComparison.Ordinal);
        var statistics = rig.Host.Run(() => Lounge.Services.Analytics.StatisticsController.Instance!);
        Assert.Equal((1, 3, 1, 1), rig.Host.Run(() => (statistics.GetIntStatistic("games_started_TapGame"), statistics.GetIntStatistic("TapGame_rounds_played"),
            statistics.GetIntStatistic("TapGame_games_finished"), statistics.GetIntStatistic("TapGame_game_result_Win"))));
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// Reads the events back out of the host's log in the order they were written, keeping only
    /// names that begin with host_mg_.
    /// </summary>
    private static string[] HostDesignEvents(MiniGameRig rig) =>
    [
        .. rig.Host.Device.Log.Entries.Select(e => System.Text.RegularExpressions.Regex.Match(e.Message, @"^\[MOCK_ANALYTICS\] TrackDesignEvent\(eventName:(host_mg_\w+)\)"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value),
    ];

    [Fact]
    public void The_host_opens_updates_and_closes_phone_screens_and_a_phone_event_reaches_the_game_with_its_player_and_payload()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: 3);
        var bo = rig.JoinPhone("Bo", tapPoints: 5);
        var game = rig.StartActivity(rounds: 2);
        rig.Frames();
        // Ana joined first and is the leader, so hers is the one phone to receive the leader
        // controller before the game starts.
        Assert.Equal(["leader"], ana.Screen.Orders);
        Assert.Empty(bo.Screen.Orders);

        // Without this the round would end by itself once both phones had tapped. Turning it off
        // keeps the round open, so the test can look at the events and finish the round by hand.
        rig.Host.Run(() => game.FinishWhenAllTapped = false);
        rig.Host.Run(() => game.TryStartGame(out _));
        rig.Harness.RunUntilOrFail(() => game.Events.Count == 2, "both taps arrived");
        // The taps may arrive in either order. Sorting on a boolean puts false before true, so
        // Ana's event comes first and Bo's second.
        Assert.Equal([(Id(ana), TapGameMGC.TapEvent, "{\"i\":3}"), (Id(bo), TapGameMGC.TapEvent, "{\"i\":5}")], game.Events.OrderBy(e => e.Player == Id(bo)));
        Assert.Equal(["leader", "open TapScreen {\"i\":0}"], ana.Screen.Orders);

        rig.Host.Run(game.FinishRound);
        rig.Harness.RunUntilOrFail(() => bo.Screen.Orders.Count == 3, "round two opened");
        // The round number in the payload starts at zero: round one opens with 0 and round two
        // with 1. The update order comes between them, when the round finishes.
        Assert.Equal(["open TapScreen {\"i\":0}", "update 1 {\"b\":true}", "open TapScreen {\"i\":1}"], bo.Screen.Orders);
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// Neither phone taps, so the round stays open for as long as the pause lasts. Ana is the
    /// leader because she joined first.
    /// </summary>
    [Fact]
    public void The_leaders_pause_opens_the_menu_and_resuming_counts_3_2_1_on_real_time_while_game_time_stands_still()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: null);
        var bo = rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        rig.StartRound(game);

        bo.Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)PauseScreenMessage.PauseGame, new PauseGameMessage(null)));
        // Waiting until the game has seen Bo's event proves that it arrived and was ignored.
        // Without the wait, the check below could pass simply because the message was still on its
        // way.
        rig.Harness.RunUntilOrFail(() => game.Events.Count == 1, "non-leader pause seen by the game");
        Assert.False(game.IsPaused);

        ana.Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)PauseScreenMessage.PauseGame, new PauseGameMessage(null)));
        rig.Harness.RunUntilOrFail(() => game.IsPaused, "paused");
        var menu = rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.GetModalWindow<PauseModalScreen>() as PauseModalScreen)!;
        Assert.Equal(0f, rig.Host.Run(() => Lounge.Engine.Time.TimeScale));
        // The frame that opened the menu still ran at full speed; from the next one the game's clock stands.
        rig.Frames(1);
        var gameTime = rig.Host.Run(() => Lounge.Engine.Time.ScaledTime);

        double? closedAt = null;
        rig.Host.Run(() => menu.EvtModalScreenClosed += _ => closedAt = Lounge.Engine.Time.ScaledTime);
        // The leader's Back reaches the open menu as Escape: it resumes through the countdown.
        rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.ForceHandleEscapeKey = true);
        rig.Frames(1);
        // The game stops being paused as soon as the countdown begins, while the menu stays open
        // until the countdown ends. The two must not be treated as one state.
        Assert.False(game.IsPaused);
        Assert.True(menu.IsCountingDown);
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The text is read before each second is advanced, so the three readings fall at the
            // start of the 3, the 2 and the 1.
            shown.Add(rig.Host.Run(() => menu._countdownText!.Content));
            rig.Harness.AdvanceSeconds(1.0);
        }
        rig.Frames(2);
        Assert.Equal(["3", "2", "1"], shown);
        Assert.False(rig.Host.Run(() => menu.GameObject.ActiveSelf));
        // Scaled time at closing equals the value taken just after the pause, to three decimals,
        // although about three seconds were advanced in between. The countdown therefore cannot be
        // running on scaled time.
        Assert.Equal(gameTime, closedAt!.Value, 3);
        Assert.Equal(1f, rig.Host.Run(() => Lounge.Engine.Time.TimeScale));
        // Once play resumes, the last order on each phone is the tap screen, the leader's
        // included, so nobody is left on a pause view.
        Assert.Equal("open TapScreen ", ana.Screen.Orders[^1]);
        Assert.Equal("open TapScreen ", bo.Screen.Orders[^1]);
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// Both phones score 4 in the single round. Ana joined first, so she ranks first, receives the
    /// winner message and is the one whose games_won rises.
    /// </summary>
    [Fact]
    public void Equal_scores_rank_by_player_index_so_the_first_phone_wins_a_tie()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: 4);
        var bo = rig.JoinPhone("Bo", tapPoints: 4);
        var game = rig.StartActivity(rounds: 1);
        GameWinnerMsg? winner = null;
        // Keeps the last winner message seen; for any other message the cast gives null and the
        // earlier value is kept.
        rig.Host.Run(() => rig.Host.Queue.OnGameMessage += m => winner = m as GameWinnerMsg ?? winner);
        rig.Host.Run(() => game.TryStartGame(out _));
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished");
        Assert.Equal([Id(ana), Id(bo)], rig.Host.Run(() => game.GetPlayersOrderedByRank().Select(p => p.ConnectionId).ToArray()));
        Assert.Equal(Id(ana), winner!.PlayerData!.ConnectionId);
        Assert.Equal((2, 2, 2), Statistics(ana));
        Assert.Equal((2, 2, 0), Statistics(bo));
    }

    [Fact]
    public void Restart_loads_the_same_game_again_with_its_setup_and_the_phones_screens_closed()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var first = rig.StartActivity(rounds: 1);
        var setup = rig.Host.Run(() => first.GameConfiguration);
        rig.Host.Run(() => first.TryStartGame(out _));
        rig.Harness.RunUntilOrFail(() => first.State == MiniGameState.GameFinished, "game finished");

        rig.Host.Run(() => rig.Host.Queue.AddMessage(new ServerRestartGameMsg(), false));
        // A restart builds a new game object, so the wait asks for one that is in setup and is not
        // the first. Holding on to the old reference after a restart would mean talking to the
        // finished game.
        rig.Harness.RunUntilOrFail(() => rig.Host.Game is { State: MiniGameState.GameSetup } again && !ReferenceEquals(again, first), "game set up again");
        // The configuration is the same object as before, so the settings chosen for the first
        // game carry over without being entered again.
        Assert.Same(setup, rig.Host.Run(() => rig.Host.Game!.GameConfiguration));
        Assert.Equal(2, rig.Host.Game!.PlayersData.Count);
        // The phone's old screen is closed before the leader controller is opened again; the
        // reverse order would leave the leader without a controller.
        Assert.Equal(["close", "leader"], ana.Screen.Orders.TakeLast(2));
        Assert.Same(rig.Asset, rig.Host.Run(() => ActivityController.Instance!.ActivityConfigurationSO));
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// The error's leave message goes to the front of the queue but does not break the lock on the
    /// current message. A presentation that holds a lock therefore has to release it before the
    /// game can be left.
    /// </summary>
    [Fact]
    public void A_critical_error_shows_its_dialog_and_leaves_as_soon_as_the_presentation_holding_the_queue_lets_go()
    {
        using var rig = MiniGameRig.Create();
        rig.JoinPhone("Ana", tapPoints: null);
        rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        var overlay = new object();
        var kinds = RecordKinds(rig);
        // The lock is taken on the round-finish message, kind 7, after the recorder in the high
        // list has already noted it.
        rig.Host.Run(() => rig.Host.Queue.OnGameMessage += m => { if (m is RoundFinishMsg) m.AddLock(overlay); });
        rig.StartRound(game);
        rig.Host.Run(game.FinishRound);
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.RoundFinished, "round finished");
        // The held message is kept here because the lock has to be released on this same message
        // and with the same owner.
        var held = rig.Host.Queue.CurrentMessage!;

        rig.Host.Run(() => game.FeedbackInvoker!.InvokeCatastrophicErrorDialog("No questions"));
        var dialog = rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.GetModalWindow<Lounge.UI.Dialogs.CustomDialogModalScreen>() as Lounge.UI.Dialogs.CustomDialogModalScreen)!;
        Assert.Equal(["Critical Error: No questions"], dialog.Config!.DescriptionParameters!);
        rig.Frames(10);
        Assert.Equal(7, kinds[^1]);
        // Three messages are waiting and the leave message is at their head, so it was put in
        // front of the two others and not behind them.
        Assert.Equal(3, rig.Host.Queue.PendingCount);
        Assert.IsType<ServerLeaveGameMsg>(rig.Host.Run(() => rig.Host.Queue.Peek()));

        rig.Host.Run(() => held.ReleaseLock(overlay));
        rig.WaitForState(Lounge.Framework.States.ZelkStateMachine.MainMenuGameStateName);
        // After 7 comes 106 directly and nothing after it, so the messages that were waiting
        // behind the leave are never handed out.
        Assert.Equal([7, 106], kinds.TakeLast(2));
        Assert.Null(rig.Host.Game);
    }

    /// <summary>
    /// Bo never taps, so the round cannot end while he is counted. When he drops, Ana and the bot
    /// are enough to finish both rounds, and Ana's 2 points per round make 4.
    /// </summary>
    [Fact]
    public void A_phone_dropping_mid_round_leaves_the_registry_and_the_scene_and_the_others_play_on_to_the_end()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: 2);
        var bo = rig.JoinPhone("Bo", tapPoints: null);
        rig.AddBot();
        var game = rig.StartActivity(rounds: 2);
        var boId = Id(bo);
        // Fetched while Bo is still connected, because the registry returns null for his id
        // afterwards and the scene's dictionary is keyed by the player object.
        var boPlayer = rig.Host.Run(() => rig.Host.Registry.GetPlayer(boId)!);
        var scene = rig.Host.Run(() => ScenePlayersController.Instance!);
        Assert.Equal(3, rig.Host.Run(() => scene.ScenePlayers.Count));
        rig.Host.Run(() => game.TryStartGame(out _));
        rig.Harness.RunUntilOrFail(() => game.Tapped.Contains(Id(ana)), "Ana tapped");
        Assert.Equal(MiniGameState.InGame, game.State);

        bo.Run(() => bo.Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "the others finished the game");
        Assert.Null(rig.Host.Run(() => rig.Host.Registry.GetPlayer(boId)));
        Assert.False(game.PlayersData.ContainsKey(boId));
        Assert.False(rig.Host.Run(() => scene.ScenePlayers.ContainsKey(boPlayer)));
        Assert.Equal(2, rig.Host.Run(() => scene.ScenePlayers.Count));
        Assert.Equal(4, rig.Host.Run(() => rig.Host.Registry.GetPlayer(Id(ana))!.Score));
        Assert.Equal(2, game.PlayersData.Count);
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// The lock is taken on the first round-finish transition, kind 6. Thirty frames pass without
    /// kind 7, although messages are waiting; after the release the sequence continues from 7 with
    /// nothing lost or repeated.
    /// </summary>
    [Fact]
    public void No_message_is_handed_out_while_a_presentation_holds_the_queue_with_a_lock()
    {
        using var rig = MiniGameRig.Create();
        rig.JoinPhone("Ana", tapPoints: 1);
        rig.JoinPhone("Bo", tapPoints: 1);
        var game = rig.StartActivity(rounds: 2);
        var kinds = RecordKinds(rig);
        var overlay = new object();
        GameMessage? locked = null;
        rig.Host.Run(() => rig.Host.Queue.OnGameMessage += m =>
        {
            // Only the first such message is locked. Without the second condition, round two's
            // transition would be locked as well, with nobody to release it, and the game would
            // never finish.
            if (m is not RoundFinishTransitionGE || locked is not null) return;
            locked = m;
            m.AddLock(overlay);
        });
        rig.Host.Run(() => game.TryStartGame(out _));
        rig.Harness.RunUntilOrFail(() => locked is not null, "round-finish presentation");
        rig.Frames(30);
        Assert.Equal([3, 4, 5, 6], kinds.Where(k => k < 100));
        Assert.True(rig.Host.Queue.PendingCount > 0);
        rig.Host.Run(() => locked!.ReleaseLock(overlay));
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished");
        Assert.Equal([3, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));
    }

    /// <summary>
    /// Opening the dialog must have no effect on the game by itself. The game is still in setup
    /// after five frames, and pressing button 0, the confirm button, is what leads to the main
    /// menu.
    /// </summary>
    [Fact]
    public void The_leave_question_enqueues_nothing_until_its_confirm_button_is_pressed()
    {
        using var rig = MiniGameRig.Create();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var game = rig.StartActivity();
        var invoker = game.FeedbackInvoker!;
        // As the setup overlay does: a confirmed leave becomes the leave message.
        rig.Host.Run(() => invoker.OnLeaveGameConfirmPressed += () => rig.Host.Queue.AddMessage(new ServerLeaveGameMsg(), false));
        rig.Host.Run(invoker.InvokeLeaveGameAskDialog);
        var dialog = rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.GetModalWindow<Lounge.UI.Dialogs.CustomDialogModalScreen>() as Lounge.UI.Dialogs.CustomDialogModalScreen)!;
        Assert.Equal("MiniGame_LeaveGame", dialog.Config!.Intent);
        rig.Frames(5);
        Assert.Equal(MiniGameState.GameSetup, game.State);

        rig.Host.Run(() => dialog.ForceButtonClick(0));
        rig.WaitForState(Lounge.Framework.States.ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>Escape held for the given frames, then released.</summary>
    private static void PressEscape(MiniGameRig rig, int heldFrames)
    {
        var input = rig.Host.Device.Runtime.Input;
        input.SetKey(Lounge.Engine.Input.Key.Escape, true);
        rig.Harness.RunFrames(heldFrames);
        input.SetKey(Lounge.Engine.Input.Key.Escape, false);
        // One more frame runs after the release, so the device has seen the key go up before the
        // caller presses it again or checks the result.
        rig.Harness.Frame();
    }

    /// <summary>
    /// Runs with a one-frame tap and a five-frame hold, because a held key has to count as one
    /// press. If each held frame acted, the hold would open the menu and go on to resume at once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Escape_on_the_host_opens_the_pause_menu_which_stays_open_until_a_second_escape_resumes(int heldFrames)
    {
        using var rig = MiniGameRig.Create();
        rig.JoinPhone("Ana", tapPoints: null);
        rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        rig.StartRound(game);
        // The menu is obtained before the first press, so the same instance can be examined both
        // while it is open and after it has closed.
        var menu = rig.Host.Run(() => PauseModalScene.EnsureRegistered())!;

        PressEscape(rig, heldFrames);
        rig.Frames(5);
        Assert.True(game.IsPaused);
        Assert.True(rig.Host.Run(() => menu.GameObject.ActiveSelf));
        Assert.False(menu.IsCountingDown);
        Assert.Equal(0f, rig.Host.Run(() => Lounge.Engine.Time.TimeScale));

        // The second Escape resumes through the countdown; the key's press alone does not reopen anything.
        PressEscape(rig, heldFrames);
        Assert.False(game.IsPaused);
        Assert.True(menu.IsCountingDown);
        // Advances the full countdown of three seconds; the frames that follow give the menu time
        // to close and would also reveal it opening again.
        rig.Harness.AdvanceSeconds(3.0);
        rig.Frames(5);
        Assert.False(rig.Host.Run(() => menu.GameObject.ActiveSelf));
        Assert.False(game.IsPaused);
        Assert.Equal(1f, rig.Host.Run(() => Lounge.Engine.Time.TimeScale));
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// Leaving goes around the resume and its countdown, so it has to close the menu and restore
    /// the time scale itself. A scale left at 0 would freeze the main menu's scaled time.
    /// </summary>
    [Fact]
    public void A_game_left_while_its_pause_menu_is_open_closes_the_menu_and_the_main_menu_runs_at_full_speed()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: null);
        rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        rig.StartRound(game);
        ana.Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)PauseScreenMessage.PauseGame, new PauseGameMessage(null)));
        rig.Harness.RunUntilOrFail(() => game.IsPaused, "paused");

        rig.Host.Run(() => game.FeedbackInvoker!.InvokeCatastrophicErrorDialog("Lost the deck"));
        rig.WaitForState(Lounge.Framework.States.ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        Assert.Null(rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.GetModalWindow<PauseModalScreen>()));
        rig.Frames(2);
        Assert.Equal(1f, rig.Host.Run(() => Lounge.Engine.Time.TimeScale));
    }

    /// <summary>
    /// Ana has scored and Bo never taps, so round one is still open when Cy joins. Cy starts with a
    /// score and round delta of 0, while Ana keeps her 2. Then every player is removed and the
    /// round is finished by hand.
    /// </summary>
    [Fact]
    public void A_round_finished_with_nobody_left_finishes_the_game_without_a_winner_and_a_late_joiner_starts_at_zero()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: 2);
        var bo = rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        var kinds = RecordKinds(rig);
        rig.Host.Run(() => game.TryStartGame(out _));
        rig.Harness.RunUntilOrFail(() => game.Tapped.Count == 1, "Ana tapped");

        var cy = rig.JoinPhone("Cy", tapPoints: null);
        var cyOnHost = rig.Host.Run(() => game.PlayersData[Id(cy)]);
        Assert.Equal((0, 0), (cyOnHost.Score, cyOnHost.RoundScoreDelta));
        Assert.True(rig.Host.Run(() => ScenePlayersController.Instance!.ScenePlayersByConnectionId.ContainsKey(Id(cy))));
        Assert.Equal(2, rig.Host.Run(() => game.PlayersData[Id(ana)].Score));

        rig.Host.Run(() =>
        {
            // Loops over a copy, so removing players from PlayersData does not disturb the
            // enumeration.
            foreach (var player in game.PlayersData.Values.ToArray()) game.DestroyConnectedPlayer(player);
            game.FinishRound();
        });
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished");
        // The filter would let 111 through, so its absence shows that no winner was announced.
        // Kinds 8 and 9 follow the first 7 directly, so no further round is started for an empty
        // game.
        Assert.Equal([3, 4, 5, 109, 6, 7, 8, 9], kinds.Where(k => k < 100 || k is 109 or 111));
        // Both phones still count the game as started and finished although their players were
        // removed, and neither counts a win, not even Ana, who had points.
        Assert.Equal((2, 2, 0), Statistics(ana));
        Assert.Equal((2, 2, 0), Statistics(bo));
    }
}
