/*
 * Plays a whole game on a host that has its real screens and checks that a card draws the icon of
 * the player it credits. The roster is put out of step before the activity loads, then every
 * player gets a separate texture, since IconOwner traces a drawn picture back to its player. From
 * there the test follows the host by phase and phase clock through two normal rounds and the bonus
 * round. The screens raise the presentation signals themselves, so the test sends only answers,
 * questions and votes, and waits for the results with RunUntil.
 */
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Dededuzaz.Payloads;
using Lounge.Party.MiniGame;
using static Lounge.Tests.Games.Word.Dededuzaz.PunchlinePlay;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineAuthorIconTests
{
    /// <summary>
    /// The seconds are a limit and not a fixed wait: they become a count of frames on the manual
    /// clock, and the run ends as soon as the condition holds.
    /// </summary>
    private static void RunUntil(DededuzazRig rig, Func<bool> condition, string what, float seconds = 30f) =>
        rig.Harness.RunUntilOrFail(condition, what, (int)(seconds / rig.Harness.FrameSeconds));

    /// <summary>Whose picture the card's author icon draws (each player has their own), or -1 for none.</summary>
    private static int IconOwner(DededuzazRig rig, CardUI card) => rig.Host.Run(() =>
    {
        // Players are matched by texture reference, because the icons given out in the test have
        // the same size and differ in identity only. A card without a picture matches nobody, even
        // a player whose icon is also null, and gives -1.
        var picture = card._playerIconImage!._playerIconImage!.Texture;
        return rig.Game.PlayersData.Values.FirstOrDefault(p => picture is not null && ReferenceEquals(p.PlayerIcon, picture))?.ConnectionId ?? -1;
    });

    [Fact]
    public void Each_revealed_author_and_both_bonus_winners_show_their_own_icon_after_a_player_left_and_another_joined()
    {
        using var rig = new DededuzazRig { WithScreens = true };
        rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.JoinPhone("Cy");
        // Bo's leave and Ed's join put the players' list order out of step with their indexes.
        bo.Net.Run(() => bo.Net.Manager.ClientManager.StopConnection());
        // Later loops send from every phone in this list, so the phone that left must not stay in
        // it.
        rig.Phones.Remove(bo);
        // These frames let the host handle the leave before the next phone joins.
        rig.Frames(10);
        rig.JoinPhone("Di");
        rig.JoinPhone("Ed");
        var game = rig.StartActivity();
        rig.Host.Run(() =>
        {
            // A new texture for each player is what makes the reference comparison in IconOwner
            // tell them apart.
            foreach (var player in game.PlayersData.Values) player.SetPlayerIcon(new Lounge.Engine.UI.Texture2D(2, 2));
        });
        // The screens are built together with the game's scene, so they can be looked up only
        // after StartActivity has loaded it.
        var screen = rig.Host.Run(() => Lounge.Engine.EngineObject.FindFirstObjectByType<PunchlineServerScreen>()!);
        var bonus = rig.Host.Run(() => Lounge.Engine.EngineObject.FindFirstObjectByType<PunchlineServerBonusRoundScreen>()!);
        rig.StartGame();
        Assert.Equal(4, rig.Players.Count);

        var faceOffs = 0;
        for (var round = 0; round < 2; round++)
        {
            // Both the phase and its clock are awaited, so the answers go out while writing is
            // being timed.
            RunUntil(rig, () => rig.Phase == PunchlineGamePhase.WriteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "writing, round " + round, 40f);
            AnswerAll(rig, "r" + round + " ");
            while (true)
            {
                // VoteAnswer means another face-off of this round; either of the other two phases
                // means the round is over and ends the loop.
                RunUntil(rig, () => rig.Phase is PunchlineGamePhase.VoteAnswer or PunchlineGamePhase.RoundAnnouncement or PunchlineGamePhase.FinalRoundWriteQuestion, "vote or next round", 40f);
                if (rig.Phase != PunchlineGamePhase.VoteAnswer) break;
                RunUntil(rig, () => rig.Host.Run(() => game.GamePhaseTimerEnabled), "vote clock", 5f);
                var prompt = rig.Host.Run(() => game.CurrentFaceOffQuestion)!;
                rig.Harness.AdvanceSeconds(0.4f);
                // Four players less the prompt's two authors leave two voters, one for each card.
                var voters = rig.Phones.Where(p => !prompt.PlayerHasQuestion(p.ClientId)).ToList();
                // One vote each: both authors are revealed.
                voters[0].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 0));
                voters[1].Send(PunchlineEventsEnum.ClientVoteNormalRoundQuestion, new PunchlineClientVotePayload(prompt.QuestionLibraryIndex, 1));
                rig.Frames();
                var cards = rig.Host.Run(() => new[] { screen._card1UI!, screen._card2UI! });
                // One icon on each card proves that both votes were counted, and on different
                // cards.
                Assert.All(cards, c => Assert.Single(rig.Host.Run(() => c.VoteIcons.ToList())));
                RunUntil(rig, () => rig.Host.Run(() => cards.All(c => c._playerRevealGroup!.Alpha >= 1f)), "both authors revealed", 10f);
                var authors = new[] { prompt.Player1AnswerData!.PlayerId, prompt.Player2AnswerData!.PlayerId };
                // The card's data and its drawn picture are checked apart, since a card may hold
                // the right player and still draw another one's icon.
                for (var c = 0; c < 2; c++)
                {
                    Assert.Equal(authors[c], rig.Host.Run(() => cards[c].PlayerData!.ConnectionId));
                    Assert.Equal(authors[c], IconOwner(rig, cards[c]));
                }
                faceOffs++;
                // Without leaving the vote phase first, the next pass would take the same face-off
                // for a new one.
                RunUntil(rig, () => rig.Phase != PunchlineGamePhase.VoteAnswer, "face-off over", 20f);
            }
        }
        // Keeps the icon checks from passing unseen: had the loop ended early, few or none of them
        // would have run.
        Assert.True(faceOffs >= 4);

        RunUntil(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundWriteQuestion && rig.Host.Run(() => game.GamePhaseTimerEnabled), "bonus questions", 40f);
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundQuestion, new PunchlineClientResponsePayload(-1, "Question of " + phone.ClientId));
        RunUntil(rig, () => rig.Host.Run(() => game.GamePhaseTimerEnabled) && rig.Phase == PunchlineGamePhase.FinalRoundVoteQuestion, "question vote", 10f);
        // The question and the answer get different winners, taken from the two ends of the phone
        // list.
        var (first, second) = (rig.Phones[^1], rig.Phones[0]);
        // Nobody votes for their own entry: three phones vote for first, and first votes for
        // second, so first wins 3 to 1.
        foreach (var phone in rig.Phones)
            phone.Send(PunchlineEventsEnum.ClientVoteBonusRoundQuestion, new PunchlineClientVotePayload(-1, phone == first ? second.ClientId : first.ClientId));
        rig.Frames();
        rig.Harness.AdvanceSeconds(3.5f);
        var winnerCard = rig.Host.Run(() => bonus._questionWinnerCardUI!);
        Assert.Equal("Question of " + first.ClientId, rig.Host.Run(() => winnerCard._optionText!.Content));
        Assert.Equal(first.ClientId, IconOwner(rig, winnerCard));

        RunUntil(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundWriteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "bonus answers", 20f);
        foreach (var phone in rig.Phones) phone.Send(PunchlineEventsEnum.ClientSendBonusRoundAnswer, new PunchlineClientResponsePayload(-1, "Answer of " + phone.ClientId));
        RunUntil(rig, () => rig.Phase == PunchlineGamePhase.FinalRoundVoteAnswer && rig.Host.Run(() => game.GamePhaseTimerEnabled), "answer vote", 20f);
        // The same split the other way round: second now wins 3 to 1.
        foreach (var phone in rig.Phones)
            phone.Send(PunchlineEventsEnum.ClientVoteBonusRoundAnswer, new PunchlineClientVotePayload(-1, phone == second ? first.ClientId : second.ClientId));
        rig.Frames();
        rig.Harness.AdvanceSeconds(3.5f);
        // This is the card that showed the question's winner, so a text or icon left from then
        // would fail here.
        Assert.Equal("Answer of " + second.ClientId, rig.Host.Run(() => winnerCard._optionText!.Content));
        Assert.Equal(second.ClientId, IconOwner(rig, winnerCard));
        RunUntil(rig, () => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", 30f);
    }
}
