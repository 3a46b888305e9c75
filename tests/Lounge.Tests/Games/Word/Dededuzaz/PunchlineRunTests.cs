/*
 * Runs longer scenarios than the phase tests. The first puts a phone that sends floods and
 * malformed events on real sockets and checks that the host refuses them, logs them and keeps the
 * current vote open. The second plays two full games with bots, restarting from the finished
 * screen, and compares the prompts drawn in both. Both wait for a condition with RunUntilOrFail
 * where the number of frames needed is not fixed.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Dededuzaz.Payloads;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

/// <summary>The game against a hostile phone on real sockets, and several games in one run of the host.</summary>
public sealed class PunchlineRunTests
{
    /// <summary>
    /// Compares the whole message, so a warning counts only if its player and both prompt indexes
    /// match.
    /// </summary>
    private static int Logged(DededuzazRig rig, string message) => rig.HostDevice.Log.Entries.Count(e => e.Message == message);

    [Fact]
    public void A_phone_on_loopback_flooding_votes_for_other_prompts_and_malformed_ones_cannot_end_the_vote_under_way()
    {
        using var rig = new DededuzazRig(overLoopback: true);
        foreach (var name in new[] { "Ana", "Bo", "Cy", "Di" }) rig.JoinPhone(name);
        var game = rig.StartActivity();
        rig.StartGame();
        rig.Presented();
        rig.Presented();
        // Over sockets the prompts arrive some frames later. AnswerAll answers only what a phone
        // has already received, so calling it too soon would leave answers missing.
        rig.Harness.RunUntilOrFail(() => rig.Phones.All(p => Prompts(p).Count == 2), "prompts on every phone");
        AnswerAll(rig);
        rig.RunUntilPhase(PunchlineGamePhase.ShowQuestion);
        rig.Presented();
        var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
        var voters = rig.Phones.Where(p => !prompt.PlayerHasQuestion(p.ClientId)).ToList();
        rig.Harness.RunUntilOrFail(() => voters.All(v => v.Updates(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions).Count == 1), "options on the voters' phones");

        // The hostile voter: votes for every other prompt it did not write, again and again, then garbage, then
        // its one real vote and a repeat of it.
        var hostile = voters[0];
        // Only prompts this phone did not write are used, so authorship cannot be the ground for
        // refusing. Four players share four prompts and each writes for two, which leaves one
        // besides the current prompt.
        var others = rig.Host.Run(() => game.QuestionsByRound[0].Where(q => q != prompt && !q.PlayerHasQuestion(hostile.ClientId)).ToList());
        // Without this check an empty list would make the flood send nothing and the later counts
        // pass as 0 = 0.
        Assert.NotEmpty(others);
        const int Rounds = 100;
        for (var i = 0; i < Rounds; i++)
            foreach (var other in others) hostile.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(other.QuestionLibraryIndex, i % 2));
        // Two malformed payloads for the current prompt: one cut off before its value, the next
        // 4000 nested opening brackets.
        hostile.SendRaw((int)PunchlineEventsEnum.ClientVoteNormalRoundQuestion, "{\"p\":" + prompt.QuestionLibraryIndex + ",\"a\":");
        hostile.SendRaw((int)PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new string('[', 4000));
        hostile.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
        hostile.Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
        // The repeated vote was sent last, so its error in the log shows that everything sent
        // before it has been handled and the counts below are final.
        rig.Harness.RunUntilOrFail(() => Logged(rig, PunchlineMGC.AlreadyVotedError) == 1, "every vote handled", 3000);

        // One warning is expected for each refused vote: 100 rounds times one other prompt make
        // 100.
        var refused = others.Sum(o => Logged(rig, string.Format(CultureInfo.InvariantCulture, PunchlineMGC.OtherPromptVoteWarning, hostile.ClientId, o.QuestionLibraryIndex, prompt.QuestionLibraryIndex)));
        Assert.Equal(Rounds * others.Count, refused);
        Assert.Equal(2, rig.HostDevice.Log.Entries.Count(e => e.Message.StartsWith("[PunchlineMiniGameController.HandleClientGameEvent] Dropped event", StringComparison.Ordinal)));
        Assert.Same(prompt, rig.Host.Run(() => game.CurrentFaceOffQuestion));
        Assert.All(others, o => Assert.Equal(0, o.TotalVotesCount));
        // The hostile phone counts once in spite of its flood and its repeat, so the second
        // eligible voter is still awaited.
        Assert.Equal([hostile.ClientId], rig.Host.Run(() => game.PlayersThatVotedThisPhase.ToList()));

        // The other eligible voter still decides when the vote ends.
        voters[1].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 1));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.CurrentFaceOffQuestion) is null, "vote ended by the last eligible voter");
        // One vote from each eligible voter; the repeat added nothing.
        Assert.Equal(2, prompt.TotalVotesCount);
    }

    [Fact]
    public void Two_games_of_eight_in_a_row_show_no_prompt_twice()
    {
        // The screens are needed because the restart below is pressed on the host's
        // GameFinishedScreen.
        using var rig = new DededuzazRig { WithScreens = true };
        for (var i = 0; i < 8; i++) rig.AddBot();
        // Coarse frames of 0.1 seconds let two complete games finish in fewer steps.
        rig.Harness.FrameSeconds = 0.1f;
        var game = rig.StartActivity(botChance: 100);
        var prompts = new List<List<int>>();
        for (var run = 0; run < 2; run++)
        {
            Assert.Equal(8, rig.Host.Run(() => game.PlayersData.Count));
            Assert.True(rig.Host.Run(() => game.TryStartGame(out var result) && result == StartGameResult.Success));
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game " + run + " finished", 20_000);
            // Only rounds 0 and 1 are collected, before the restart replaces the controller that
            // holds them.
            prompts.Add(rig.Host.Run(() => game.QuestionsByRound.Where(r => r.Key < 2).SelectMany(r => r.Value).Select(q => q.QuestionLibraryIndex).ToList()));
            if (run == 1) break;
            var finished = game;
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameFinishedScreen>()) is { IsScreenVisible: true }, "finished screen");
            rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameFinishedScreen>()!.OnButton_RestartGame());
            // A restart creates a new controller. Comparing with the finished one makes sure the
            // next run starts on the new instance, which rig.Game then returns.
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => BaseMiniGameController.DoesInstanceExist()) is PunchlineMGC { State: MiniGameState.GameSetup } g && g != finished, "restarted");
            game = rig.Game;
        }
        // Eight players with two prompts each and two authors per prompt give 8 prompts a round,
        // 16 over two rounds. Two games therefore need 32 distinct indexes, which shows that the
        // record of drawn prompts outlives one controller.
        Assert.All(prompts, p => Assert.Equal(16, p.Count));
        Assert.Equal(32, prompts.SelectMany(p => p).Distinct().Count());
    }
}
