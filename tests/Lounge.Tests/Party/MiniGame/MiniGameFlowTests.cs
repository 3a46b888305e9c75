using Lounge.Framework.States;
using Lounge.Party.MiniGame;
using Lounge.Tests.Party.MiniGame.TapGame;

namespace Lounge.Tests.Party.MiniGame;

public sealed class MiniGameFlowTests
{
    /// <summary>Records the kinds of the host queue's messages as handed out (a high listener: leave empties the queue before the others).</summary>
    private static List<int> RecordKinds(MiniGameRig rig)
    {
        var kinds = new List<int>();
        rig.Host.Run(() => rig.Host.Queue.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind()));
        return kinds;
    }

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

        Assert.True(rig.Host.Run(() => game.TryStartGame(out var result) && result == StartGameResult.Success));
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished");
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));

        var boOnHost = rig.Host.Run(() => rig.Host.Registry.GetPlayer(bo.ClientId)!);
        Assert.Equal(15, boOnHost.Score);
        Assert.Equal(GameResultType.Win, game.GameResultType);

        rig.Host.Run(() => rig.Host.Queue.AddMessage(new ServerLeaveGameMsg(), false));
        rig.WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Assert.Null(rig.Host.Game);
        Assert.Equal(106, kinds[^1]);
        Assert.Null(rig.Host.Run(() => ActivityController.Instance!.ActivityConfigurationSO));
        Assert.Equal("close", ana.Screen.Orders[^1]);
        rig.Host.Device.AssertNoErrors();
    }
}
