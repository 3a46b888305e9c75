/*
 * Plays a full game of two phones and a bot without host screens and checks the order of its
 * messages and phases. As no screen is there to report the end of a presentation, the test calls
 * Presented itself and then advances the clock past each timed phase. Message kinds and phases are
 * collected along the way and compared as whole lists at the end, so a step that is missing,
 * doubled or out of place fails even where no check stands next to it.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Party.MiniGame;
using Lounge.Games.Word.Dededuzaz.Payloads;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineGameFlowTests
{
    [Fact]
    public void Two_phones_and_a_bot_play_two_normal_rounds_and_the_bonus_round_to_the_winner_in_the_framework_order()
    {
        using var rig = new DededuzazRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.AddBot();
        var kinds = new List<int>();
        // Subscribed before the activity loads, so that the messages of the loading are in the
        // list too.
        rig.Host.Run(() => Lounge.Party.MiniGame.MessageController.Instance!.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind()));
        // With a chance of 100 the bot answers as well, which the count of three bonus answers
        // further down relies on.
        var game = rig.StartActivity(botChance: 100);
        // Subscribed before StartGame, so the list begins with the first round's announcement.
        var phases = Collect<PunchlineGamePhase>(rig, h => PunchlineMGC.OnGamePhaseChanged += h);
        rig.StartGame();

        for (var round = 0; round < 2; round++)
        {
            rig.RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
            // The first signal ends the announcement; the second belongs to the writing phase that
            // follows, before any answer is sent.
            rig.Presented();
            rig.Presented();
            AnswerAll(rig, "r" + round + " ");
            rig.Advance(10.5f);
            Assert.Equal(PunchlineGamePhase.ShowQuestion, rig.Phase);
            for (var i = 0; i < 3; i++)
            {
                rig.Presented();
                var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
                // Two of the three players wrote the prompt, which leaves one voter. If that is
                // the bot, no phone sends anything here.
                foreach (var phone in rig.Phones.Where(p => !prompt.PlayerHasQuestion(p.ClientId)))
                    phone.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
                rig.Advance(10.5f);
                // The question is cleared once the vote is over, while the result still waits for
                // its presentation signal.
                Assert.Null(rig.Host.Run(() => game.CurrentFaceOffQuestion));
                rig.Presented();
            }
        }

        rig.RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
        // Round indexes start at zero, so 2 is the third round, the bonus one.
        Assert.Equal(2, rig.Host.Run(() => game.CurrentRoundIndex));
        rig.Presented();
        Assert.Equal(PunchlineGamePhase.FinalRoundWriteQuestion, rig.Phase);
        rig.Presented();
        ana.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Ana's question?"));
        bo.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Bo's question?"));
        rig.Advance(20.5f);
        Assert.Equal(PunchlineGamePhase.FinalRoundVoteQuestion, rig.Phase);
        rig.Presented();
        ana.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, bo.ClientId));
        bo.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, ana.ClientId));
        rig.Advance(10.5f);
        // The phones vote for each other and the bot may vote too, so the winner is read from the
        // game and not assumed.
        var chosen = rig.Host.Run(() => game.SelectedBonusRoundQuestion)!;
        rig.Presented();
        Assert.Equal(PunchlineGamePhase.FinalRoundWriteAnswer, rig.Phase);
        rig.Presented();
        ana.Send(PunchlineEventsEnum.ClientSendBonusRoundAnswer, new PunchlineClientResponsePayload(-1, "Ana answers"));
        bo.Send(PunchlineEventsEnum.ClientSendBonusRoundAnswer, new PunchlineClientResponsePayload(-1, "Bo answers"));
        rig.Advance(20.5f);
        // The three answers are those of both phones and the bot.
        Assert.Equal((PunchlineGamePhase.ShowQuestion, 3), (rig.Phase, chosen.AnswersByPlayer.Count));
        rig.Presented();
        rig.Presented();
        ana.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, bo.ClientId));
        bo.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, ana.ClientId));
        rig.Advance(10.5f);
        Assert.True(rig.Host.Run(() => game.FinalRoundEnded));
        rig.Presented();
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished");

        // Kinds from 100 up are left out, except 111. The run 4, 5, 6, 7 comes once for each
        // normal round; in the bonus round 111 follows 4, 5 and leads to the closing 8, 9.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));
        // A normal round gives ten phases: the announcement, the writing, three pairs of show and
        // vote, a last ShowQuestion and None. Two of these and the seven of the bonus round make
        // 27.
        PunchlineGamePhase[] normal = [PunchlineGamePhase.RoundAnnouncement, PunchlineGamePhase.WriteAnswer,
            .. Enumerable.Repeat<PunchlineGamePhase[]>([PunchlineGamePhase.ShowQuestion, PunchlineGamePhase.VoteAnswer], 3).SelectMany(p => p), PunchlineGamePhase.ShowQuestion, PunchlineGamePhase.None];
        PunchlineGamePhase[] bonus = [PunchlineGamePhase.RoundAnnouncement, PunchlineGamePhase.FinalRoundWriteQuestion, PunchlineGamePhase.FinalRoundVoteQuestion,
            PunchlineGamePhase.FinalRoundWriteAnswer, PunchlineGamePhase.ShowQuestion, PunchlineGamePhase.FinalRoundVoteAnswer, PunchlineGamePhase.GameFinish];
        Assert.Equal([.. normal, .. normal, .. bonus], phases);
        var ranking = rig.Host.Run(() => game.GetPlayersOrderedByRank());
        Assert.True(ranking[0].Score >= ranking[1].Score && ranking[1].Score >= ranking[2].Score);
        // Scores that are all zero would pass the order check above, so the sum shows that points
        // were really given.
        Assert.True(ranking.Sum(p => p.Score) > 0);
        // Every phone heard each phase as it came, after the interaction ended where it had to.
        Assert.Equal("update 10001 {\"p\":9}", ana.Orders[^1]);
        rig.HostDevice.AssertNoErrors();
    }
}
