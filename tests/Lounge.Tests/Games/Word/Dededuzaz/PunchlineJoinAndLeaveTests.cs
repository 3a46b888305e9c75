/*
 * Checks what happens when the number of players changes during a game: a phone that joins while
 * the others write, and phones that drop out until too few remain. Writing brings both tests to
 * the open writing phase of the first round. From there the first test plays the round to its end
 * to see the newcomer dealt in, and the second lets the time run out.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Dededuzaz.Payloads;
using Lounge.Party.MiniGame;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineJoinAndLeaveTests
{
    /// <summary>
    /// Takes one phone for each name, in that order. The caller disposes the returned rig.
    /// </summary>
    private static DededuzazRig Writing(params string[] names)
    {
        var rig = new DededuzazRig();
        foreach (var name in names) rig.JoinPhone(name);
        rig.StartActivity();
        rig.StartGame();
        rig.Presented();
        rig.Presented();
        return rig;
    }

    [Fact]
    public void A_phone_that_joins_mid_game_sees_the_running_phase_waits_out_the_round_and_writes_in_the_next()
    {
        using var rig = Writing("Ana", "Bo", "Cy");
        var game = rig.Game;
        // Attached after the first three phones joined, so the list can hold just the newcomer.
        var joined = Collect<Lounge.Party.Players.PlayerData>(rig, h => PunchlineMGC.OnPlayerInitialized += h);
        var late = rig.JoinPhone("Late");
        rig.Frames();
        Assert.Equal([late.ClientId], joined.Select(p => p.ConnectionId));
        // The game's phone screen opens on the phase under way; the round's prompts stay with the first three.
        Assert.Equal("open PunchlineClientScreen {\"p\":2,\"GamePhase\":2}", late.Orders.First(o => o.StartsWith("open ", StringComparison.Ordinal)));
        Assert.Empty(Prompts(late));
        Assert.All(rig.Host.Run(() => game.QuestionsByRound[0].ToList()), q => Assert.False(q.PlayerHasQuestion(late.ClientId)));

        // The newcomer has no prompt, so the writing can end without him.
        AnswerAll(rig);
        for (var i = 0; i < 3; i++)
        {
            rig.Presented();
            var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
            // The newcomer is among these voters, as he wrote none of the prompts.
            foreach (var voter in rig.Phones.Where(p => !prompt.PlayerHasQuestion(p.ClientId)))
                voter.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
            rig.Frames();
            Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
            rig.Presented();
        }
        rig.RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
        rig.Presented();
        // The next round pairs four players: the late phone writes two prompts like everybody.
        Assert.Equal(4, rig.Host.Run(() => game.QuestionsByRound[1].Count));
        Assert.Equal(2, Prompts(late).Count);
        // He sent votes but wrote nothing in the first round, and voting earns no points.
        Assert.Equal(0, rig.Player(late.ClientId).Score);
    }

    [Fact]
    public void The_game_finishes_at_its_next_phase_once_fewer_players_than_its_minimum_remain()
    {
        using var rig = Writing("Ana", "Bo", "Cy");
        var game = rig.Game;
        var minimum = rig.Host.Run(() => game.GameConfiguration!.MinimumPlayers);
        Assert.Equal(2, minimum);
        // Stops the connections from the phones' side and keeps Ana's. The host notices later,
        // hence the wait for the player count to fall to 1, below the minimum of 2.
        foreach (var phone in rig.Phones.Skip(1)) phone.Net.Run(() => phone.Net.Manager.ClientManager.StopConnection());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.PlayersData.Count) == 1, "two players left");
        // The phase under way runs to its limit; the next one is never entered.
        Assert.Equal(PunchlineGamePhase.WriteAnswer, rig.Phase);
        // Attached while the writing still runs, so the list records the phase changes that follow
        // it.
        var phases = Collect<PunchlineGamePhase>(rig, h => PunchlineMGC.OnGamePhaseChanged += h);
        rig.Advance(46f);
        // The last argument is a limit in frames, not seconds.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) is MiniGameState.GameFinished, "game finished", 1200);
        Assert.DoesNotContain(PunchlineGamePhase.ShowQuestion, phases);
        Assert.DoesNotContain(PunchlineGamePhase.VoteAnswer, phases);
    }
}
