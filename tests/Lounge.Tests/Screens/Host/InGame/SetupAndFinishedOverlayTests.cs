/*
 * Follows the setup and finished overlays from their buttons and menu input to the messages they
 * put in the host's queue. The ordering tests lock the current message, let others pile up behind
 * it, trigger the overlay, release the lock and compare rig.Kinds with the expected order of
 * hand-out. A refused start needs real players, so that test hosts a game with two phones through
 * MiniGameRig. The last test builds subclassed overlays beside the rig's own and checks that both
 * sets react to the same message.
 */
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.Tests.Party.MiniGame;
using Lounge.UI.Controls;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Screens.Host.InGame;

public sealed class SetupAndFinishedOverlayTests
{
    /// <summary>
    /// Reads the controller of the device that is current, so with a MiniGameRig it has to be
    /// called inside rig.Host.Run.
    /// </summary>
    private static int OpenModals => ZelkScreenController.Instance!.ActiveModalWindowsCount;

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed or doubled button
    /// fails at the lookup.
    /// </summary>
    private static Button ButtonOf(Behaviour screen, string name) =>
        screen.GetComponentsInChildren<ZelkButton>().Single(b => b.GameObject.Name == name);

    /// <summary>Holds the queue on its current message with a test lock and puts a message behind it.</summary>
    private static object HoldWithWaiting(OverlayRig rig, GameMessage waiting)
    {
        // The object is the key of the lock: the caller must pass this same instance to
        // ReleaseLock, or the queue stays held.
        var holder = new object();
        rig.Queue.CurrentMessage!.AddLock(holder);
        rig.Add(waiting);
        // The queue gets a frame in which it could hand out the waiting message; the lock keeps it
        // back.
        rig.Frame();
        return holder;
    }

    [Fact]
    public void Back_on_the_setup_asks_once_and_the_confirmed_leave_overtakes_the_waiting_messages()
    {
        using var rig = new OverlayRig();
        var setup = rig.Overlay<GameSetupScreen>();
        Assert.True(setup.IsScreenVisible);
        rig.Frame();
        Assert.Same(setup._startGameButton!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        var holder = HoldWithWaiting(rig, new GameIntroMsg(rig.Game.GameConfiguration));
        // Cleared while the intro is still waiting, so the list compared at the end starts with
        // the first message handed out after the release.
        rig.Kinds.Clear();
        setup.OnMenuInputAction(MenuInputAction.Back);
        rig.Frame(2);
        Assert.Equal(1, OpenModals);
        var dialog = ZelkScreenController.Instance!.GetModalWindow<CustomDialogModalScreen>()!;
        // Both inputs arrive under the open dialog: a second Back must not stack another dialog,
        // and RecoverNavigation must not pull the focus back to the start button.
        setup.OnMenuInputAction(MenuInputAction.Back);
        setup.OnMenuInputAction(MenuInputAction.RecoverNavigation);
        rig.Frame(2);
        Assert.Equal(1, OpenModals);
        Assert.NotSame(setup._startGameButton.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        // The confirmation is invoked directly and not through the dialog's button, so the dialog
        // has to be closed by hand on the next line.
        rig.Game.FeedbackInvoker!.OnButton_ConfirmLeaveGame();
        dialog.CloseModalScreen();
        rig.Frame(2);
        // The focus first moves to the other button, so that RecoverNavigation has something to
        // change now that no dialog is in the way.
        EventSystem.Current.SetSelectedGameObject(setup._returnToMenuButton!.GameObject);
        setup.OnMenuInputAction(MenuInputAction.RecoverNavigation);
        rig.Frame();
        Assert.Same(setup._startGameButton.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        rig.Queue.CurrentMessage!.ReleaseLock(holder);
        rig.Frame(2);
        // The intro was queued first and the leave second; the reversed order shows the leave
        // going ahead of it.
        Assert.Equal([GameMessageKind.ServerLeaveGame, GameMessageKind.GameIntro], rig.Kinds);
    }

    [Fact]
    public void The_finished_buttons_queue_behind_the_waiting_messages_and_the_confirmed_back_goes_ahead_of_them()
    {
        using var rig = new OverlayRig();
        // As a start does: the setup lets go of its input and the confirmation.
        rig.Overlay<GameSetupScreen>().HideScreen();
        rig.Add(new GameFinishMsg(rig.Game.GameConfiguration));
        rig.RunUntilHandedOut(GameMessageKind.GameFinish);
        var finished = rig.Overlay<GameFinishedScreen>();
        Assert.True(finished.IsScreenVisible);
        rig.Frame();
        Assert.Same(ButtonOf(finished, "Restart").GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        var holder = HoldWithWaiting(rig, new GameIntroMsg(rig.Game.GameConfiguration));
        rig.Kinds.Clear();
        // These two clicks queue their messages at once, without a question, which is why no modal
        // is open yet; only Back asks first.
        ButtonOf(finished, "Restart").OnClick.Invoke();
        ButtonOf(finished, "Leave").OnClick.Invoke();
        Assert.Equal(0, OpenModals);
        finished.OnMenuInputAction(MenuInputAction.Back);
        rig.Frame(2);
        Assert.Equal(1, OpenModals);
        // The confirmed leave jumps ahead of the intro, while restart and leave from the buttons
        // keep their places behind it. That is why a leave is expected twice, first and last.
        rig.Game.FeedbackInvoker!.OnButton_ConfirmLeaveGame();
        rig.Queue.CurrentMessage!.ReleaseLock(holder);
        rig.Frame(2);
        // The controller of this one device is not a server, so nothing empties the queue and every message goes out.
        Assert.Equal([GameMessageKind.ServerLeaveGame, GameMessageKind.GameIntro, GameMessageKind.ServerRestartGame, GameMessageKind.ServerLeaveGame], rig.Kinds);
    }

    [Fact]
    public void A_setup_without_its_buttons_or_limit_text_logs_each_and_still_takes_the_menu_input()
    {
        using var rig = new OverlayRig();
        // A second setup screen under the same parent, with none of its buttons or texts assigned.
        var bare = InGameOverlayScene.Screen<GameSetupScreen>(rig.Overlay<GameSetupScreen>().Transform.Parent!, "Bare");
        rig.Frame();
        Assert.True(bare.IsScreenVisible is false);
        bare.ShowScreen();
        // Read after both the first frame and the show, so the test does not fix which of the two
        // logs which error.
        string[] errors = [.. rig.Device.Errors.Select(e => e.Message)];
        Assert.Contains(GameSetupScreen.StartButtonMissingError, errors);
        Assert.Contains(GameSetupScreen.ReturnButtonMissingError, errors);
        Assert.Contains(GameSetupScreen.ConfigurationMissingError, errors);
        Assert.True(bare.IsScreenVisible);
        Assert.Equal("2 to 8 players", rig.Overlay<GameSetupScreen>()._playersLimitText!.Content);
    }

    [Fact]
    public void A_start_refused_while_a_player_watches_an_advertisement_keeps_the_setup_open_and_a_later_start_hides_it()
    {
        using var rig = MiniGameRig.Create(withOverlays: true);
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: 1);
        rig.Frames();
        var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameSetupScreen>()!);
        var player = rig.Host.Run(() => game.PlayersData[ana.ClientId]);
        // The flag is set straight on the host's player data, so no phone has to act.
        rig.Host.Run(() => player.IsWatchingAd = true);
        rig.Host.Run(() => setup._startGameButton!.OnClick.Invoke());
        rig.Frames();
        Assert.True(setup.IsScreenVisible);
        Assert.Equal(MiniGameState.GameSetup, game.State);
        Assert.Contains(rig.Host.Device.Log.Entries, e => e.Message == "[GameSetupScreen.OnButtonClick_StartGame] Failed to start game: PlayersNotReady");
        Assert.Equal(1, rig.Host.Run(() => OpenModals));

        // The refusal's dialog is closed and the flag cleared before the same button is clicked
        // again.
        rig.Host.Run(() => ZelkScreenController.Instance!.GetModalWindow<CustomDialogModalScreen>()!.CloseModalScreen());
        rig.Frames();
        rig.Host.Run(() => player.IsWatchingAd = false);
        rig.Host.Run(() => setup._startGameButton!.OnClick.Invoke());
        Assert.False(setup.IsScreenVisible);
        // The setup hides within the click itself, but the game needs some frames to reach InGame.
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.InGame, "round played", maxFrames: 400);
    }

    private sealed class OwnSetup : GameSetupScreen
    {
        public int Shown { get; private set; }

        public override void HandleScreenShow()
        {
            // The base shows the screen first, so Shown rises only for a show that went through.
            base.HandleScreenShow();
            Shown++;
        }
    }

    /// <summary>
    /// Adds nothing of its own; its type name is what tells its lock from that of the rig's
    /// overlay.
    /// </summary>
    private sealed class OwnRoundStart : RoundStartScreen;

    [Fact]
    public void A_games_own_kinds_of_the_overlays_are_built_with_the_shared_parts_and_hear_their_messages()
    {
        using var rig = new OverlayRig();
        var own = InGameOverlayScene.Build<OwnSetup, OwnRoundStart, AnimatedRoundFinishScreen, RankingScreen, GameFinishedScreen>(new GameObject("Own").Transform);
        rig.Frame();
        var setup = Assert.IsType<OwnSetup>(own.Setup);
        Assert.Same(setup._startGameButton!.GameObject, setup._objectToSelectOnScreenShow);
        rig.Add(new GameSetupMsg(rig.Game.GameConfiguration, []));
        rig.Frame();
        // A count of 1 means that building the screen did not show it and that the message showed
        // it exactly once.
        Assert.Equal((1, true, "2 to 8 players"), (setup.Shown, setup.IsScreenVisible, setup._playersLimitText!.Content));

        var roundStart = Assert.IsType<OwnRoundStart>(own.RoundStart);
        rig.Add(new RoundStartTransitionMsg(rig.Game.GameConfiguration, 0));
        rig.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        // Each holder is listed by type name followed by "; ". The rig's overlay and the game's
        // own both lock the one transition message, so it stays held until both let go.
        Assert.Equal("RoundStartScreen; OwnRoundStart; ", roundStart.HeldMessage!.GetMessageLocksStringList());
        Assert.NotNull(roundStart._countdownUI);
    }
}
