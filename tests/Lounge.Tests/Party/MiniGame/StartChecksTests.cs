/*
 * Checks when a mini-game may start and what the host shows when it may not. Each row builds a rig
 * with phones and bots, starts an activity with the row's limits, then sets who watches an
 * advertisement, the bypass setting and whether a game is already running. TryStartGame is called
 * once under those conditions, and its answer, its reason and the growth of the host queue are
 * compared with the row. The reason then goes to the feedback invoker, and the resulting modal
 * dialog is read back.
 */
using Lounge.Framework.Development;
using Lounge.Party.MiniGame;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;

namespace Lounge.Tests.Party.MiniGame;

public sealed class StartChecksTests
{
    /// <summary>
    /// Bots count towards the maximum: two phones and one bot make 3 against a limit of 2, which is
    /// refused. With the bypass, one phone passes a minimum of 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, 8, 0, false, false, true, StartGameResult.Success, null, null)]
    [InlineData(1, 0, 2, 8, 0, false, false, false, StartGameResult.NotEnoughPlayers, "MiniGame_NotEnoughPlayers", null)]
    [InlineData(1, 0, 2, 8, 0, true, false, true, StartGameResult.Success, null, null)]
    [InlineData(2, 1, 2, 2, 0, false, false, false, StartGameResult.TooManyPlayers, "MiniGame_TooManyPlayers", null)]
    [InlineData(3, 0, 2, 8, 2, false, false, false, StartGameResult.PlayersNotReady, "MiniGame_PlayersNotReady", "Ana, Cy")]
    [InlineData(2, 0, 2, 8, 1, false, false, false, StartGameResult.PlayersNotReady, "MiniGame_PlayersNotReady", "Ana")]
    [InlineData(2, 0, 2, 8, 0, false, true, false, StartGameResult.InvalidState, "MiniGame_StartError", "InvalidState")]
    public void The_start_checks_state_counts_and_readiness_and_the_dialog_explains_a_refusal(int phones, int bots, int minimum, int maximum,
        int watchingAd, bool bypass, bool alreadyPlaying, bool answer, StartGameResult result, string? intent, string? parameter)
    {
        using var rig = MiniGameRig.Create();
        string[] names = ["Ana", "Bo", "Cy"];
        var devices = Enumerable.Range(0, phones).Select(i => rig.JoinPhone(names[i], tapPoints: null)).ToArray();
        for (var i = 0; i < bots; i++) rig.AddBot();
        var game = rig.StartActivity(minimumPlayers: minimum, maximumPlayers: maximum);
        // Ana and, with two watchers, Cy (the first and the last phone) are watching an advertisement.
        int[] watchers = watchingAd == 2 ? [0, phones - 1] : watchingAd == 1 ? [0] : [];
        foreach (var i in watchers) rig.Host.Run(() => rig.Host.Registry.GetPlayer(devices[i].ClientId)!.IsWatchingAd = true);
        if (bypass) rig.Host.Run(() => DevelopmentSettings.SettingsSO!.BypassGameStartRestrictions = true);
        // The first start has to reach InGame, so that the call under test is refused for the
        // state and not for counts or readiness.
        if (alreadyPlaying)
        {
            rig.Host.Run(() => game.TryStartGame(out _));
            rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.InGame, "playing");
        }
        // Read after the setup, so that messages queued by an earlier start are not counted.
        var pending = rig.Host.Queue.PendingCount;

        var (started, why) = rig.Host.Run(() => (game.TryStartGame(out var r), r));
        Assert.Equal((answer, result), (started, why));
        // An accepted start queues three messages and a refused one queues none. No frames are run
        // between the two readings, which would let the queue move on.
        Assert.Equal(pending + (answer ? 3 : 0), rig.Host.Queue.PendingCount);

        // Success is passed in as well; its rows expect a null intent.
        rig.Host.Run(() => game.FeedbackInvoker!.InvokeFeedbackDialog(why));
        var dialog = rig.Host.Run(() => ZelkScreenController.Instance!.GetModalWindow<CustomDialogModalScreen>() as CustomDialogModalScreen);
        Assert.Equal(intent, dialog?.Config?.Intent);
        // SingleOrDefault throws on a second parameter, so this also checks that the dialog has at
        // most one.
        Assert.Equal(parameter, dialog?.Config?.DescriptionParameters?.SingleOrDefault() as string);
    }
}
