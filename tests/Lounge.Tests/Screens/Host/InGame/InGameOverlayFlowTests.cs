/*
 * Plays a three-round game twice on a host with overlays, with two phones and a bot, restarting
 * after the first run and leaving after the second. Record notes the visible overlays at each
 * message, and a second listener collects the bare kinds. PlayToTheEnd drives the setup by
 * keyboard and runs to the finished state. Both listeners must be attached before StartActivity,
 * or the first messages would be missing from the expected sequences.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Framework.States;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.Tests.Party.MiniGame;
using Lounge.Tests.Party.MiniGame.TapGame;

namespace Lounge.Tests.Screens.Host.InGame;

public sealed class InGameOverlayFlowTests
{
    /// <summary>One handed-out message as the last listener saw it: its kind, the game clock and the overlays shown.</summary>
    private sealed record Step(int Kind, double Time, bool Setup, bool RoundStart, bool Results, bool Ranking, bool Finished, bool Tap);

    private static List<Step> Record(MiniGameRig rig)
    {
        var steps = new List<Step>();
        // Listening at low priority means the overlays have already reacted, so a step shows the
        // state after the message took effect on the screens.
        rig.Host.Run(() => rig.Host.Queue.OnGameMessageLowPriority += m =>
        {
            // The pattern is false both when no such overlay exists and when it exists but is
            // hidden.
            static bool Shown<T>() where T : BaseServerGameScreen => EngineObject.FindFirstObjectByType<T>() is { IsScreenVisible: true };
            steps.Add(new Step(m.GetMessageKind(), Time.ScaledTime, Shown<GameSetupScreen>(), Shown<RoundStartScreen>(), Shown<AnimatedRoundFinishScreen>(),
                Shown<RankingScreen>(), Shown<GameFinishedScreen>(), Shown<TapHostScreen>()));
        });
        return steps;
    }

    private static T Overlay<T>(MiniGameRig rig) where T : BaseServerGameScreen => rig.Host.Run(() => EngineObject.FindFirstObjectByType<T>()!);

    /// <summary>
    /// Expects the game in its setup with the setup overlay up, and leaves it in GameFinished with
    /// one more frame run. It serves the first game and the restarted one alike.
    /// </summary>
    private static void PlayToTheEnd(MiniGameRig rig, TapGameMGC game)
    {
        var setup = Overlay<GameSetupScreen>(rig);
        Assert.True(setup.IsScreenVisible);
        // Escape asks whether to leave (the question stays up after the key's release); Escape again closes it;
        // Enter on the focused Start starts.
        Press(rig, Key.Escape);
        rig.Frames(2);
        Assert.Equal(1, OpenModals(rig));
        Press(rig, Key.Escape);
        rig.Frames();
        Assert.Equal(0, OpenModals(rig));
        Assert.Equal("Start", Selected(rig));
        Press(rig, Key.Enter);
        Assert.False(setup.IsScreenVisible);
        // At the 0.05 s per frame set by the test, 4000 frames allow 200 s of game time.
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished", maxFrames: 4000);
        rig.Frames();
    }

    [Fact]
    public void A_game_runs_through_the_overlays_in_the_message_order_and_restart_and_leave_work_from_the_finished_screen()
    {
        using var rig = MiniGameRig.Create(withOverlays: true);
        rig.Harness.FrameSeconds = 0.05f;
        rig.JoinPhone("Ana", tapPoints: 3);
        rig.JoinPhone("Bo", tapPoints: 5);
        rig.AddBot();
        var steps = Record(rig);
        // Leave and restart empty the queue in the controller's listener, before the overlays hear of them.
        var kinds = new List<int>();
        // The high-priority listener hears kinds 106 and 107, which never reach the low-priority
        // recording, hence two separate lists.
        rig.Host.Run(() => rig.Host.Queue.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind()));
        var game = rig.StartActivity(rounds: 3);
        rig.Frames();
        PlayToTheEnd(rig, game);

        // Setup gives 0, 1, 3, then each of the three rounds gives 4, 5, 6, 7, and the end gives
        // 111, 8, 9. Kinds from 100 up are filtered out except 111, since they are not part of
        // this order.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], steps.Select(s => s.Kind).Where(k => k < 100 || k == 111));
        Assert.True(steps.Single(s => s.Kind == 1).Setup);
        foreach (var (transition, start) in Pairs(steps, 4, 5))
        {
            Assert.True(transition.RoundStart);
            // The round label and countdown hold the round start for 5 s of game time.
            Assert.InRange(start.Time - transition.Time, RoundStartScreen.CurrentRoundCountdownTimeout, RoundStartScreen.CurrentRoundCountdownTimeout + 0.2);
            Assert.False(start.RoundStart);
            Assert.True(start.Tap);
        }
        foreach (var (transition, finish) in Pairs(steps, 6, 7))
        {
            Assert.True(transition.Results);
            Assert.False(transition.Tap);
            Assert.False(finish.Results);
            Assert.True(finish.Time - transition.Time > 5);
        }
        var end = steps.Single(s => s.Kind == 9);
        Assert.True(end.Finished && end.Ranking);

        // The finished screen takes the keyboard: Restart is focused, Enter presses it.
        Assert.Equal("Restart", Selected(rig));
        Press(rig, Key.Enter);
        // Restart replaces the game object, so the wait asks for a different instance in setup;
        // the old one must not satisfy it.
        rig.Harness.RunUntilOrFail(() => rig.Host.Game is { State: MiniGameState.GameSetup } g && !ReferenceEquals(g, game), "restarted game setup");
        Assert.Equal([9, 107, 0, 1], Game(kinds).TakeLast(4));
        rig.Frames();
        var again = rig.Host.Game!;
        PlayToTheEnd(rig, again);

        Press(rig, Key.Right);
        Assert.Equal("Leave", Selected(rig));
        Press(rig, Key.Enter);
        rig.WaitForState(ZelkStateMachine.MainMenuGameStateName);
        // The first run hands out 17 kinds before its closing 9, so Skip(17) starts at that 9 and
        // covers the restart, the whole second run and the leave.
        Assert.Equal([9, 107, 0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9, 106], Game(kinds).Skip(17));
        Assert.Null(rig.Host.Game);
        rig.Host.Device.AssertNoErrors();
    }

    private static int OpenModals(MiniGameRig rig) => rig.Host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.ActiveModalWindowsCount);

    /// <summary>
    /// Null when there is no event system or nothing is selected, which then fails the name
    /// comparison.
    /// </summary>
    private static string? Selected(MiniGameRig rig) => rig.Host.Run(() => Lounge.Engine.UI.Events.EventSystem.Current?.CurrentSelectedGameObject?.Name);

    /// <summary>A key held for one frame, then released.</summary>
    private static void Press(MiniGameRig rig, Key key)
    {
        var input = rig.Host.Device.Runtime.Input;
        // The frame after each change lets the input be seen as pressed and then as released, so a
        // following press of the same key counts as a new one.
        input.SetKey(key, true);
        rig.Harness.Frame();
        input.SetKey(key, false);
        rig.Harness.Frame();
    }

    // The game's flow: its own kinds, the winner, leave and restart.
    private static IEnumerable<int> Game(List<int> kinds) => kinds.Where(k => k < 100 || k is 106 or 107 or 111);

    private static IEnumerable<(Step, Step)> Pairs(List<Step> steps, int first, int second)
    {
        // Only direct neighbours form a pair; a message of another kind between them breaks it. A
        // list with fewer than two steps yields nothing.
        for (var i = 0; i + 1 < steps.Count; i++)
            if (steps[i].Kind == first && steps[i + 1].Kind == second) yield return (steps[i], steps[i + 1]);
    }
}
