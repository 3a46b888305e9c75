/*
 * Plays a whole versus game over real phone screens and holds the helpers that the rules tests
 * import statically. The helpers drive a ZodarRig: they wait for a phase, find the narrator's
 * phone, start the guessing and pick a cell. Game state is read inside the host's Run and screens
 * inside the phone's Run, with frames run in between so that messages can travel. The test plays
 * three rounds with three phones and a bot, comparing scores before and after each round, then
 * checks the order of the message kinds the host handled.
 */
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozVersusFlowTests
{
    /// <summary>
    /// The returned list is live: the handler keeps adding to it as the host's queue raises
    /// messages. Kinds raised before this call are missing, so call it before the step whose
    /// messages matter.
    /// </summary>
    internal static List<int> RecordKinds(ZodarRig rig)
    {
        var kinds = new List<int>();
        rig.Host.Run(() => rig.Host.Queue.OnMessageHighPriority += m => kinds.Add(m.GetMessageKind()));
        return kinds;
    }

    /// <summary>
    /// Polls the phase in the host's context for up to 2400 frames and fails with the phase's name
    /// if it never shows.
    /// </summary>
    internal static void WaitForPhase(ZodarRig rig, ZodarerudozBaseMGC game, ZodarerudozGamePhase phase) =>
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.GamePhase) == phase, "phase " + phase, maxFrames: 2400);

    /// <summary>The phone of the round's narrator, or none when a bot narrates.</summary>
    internal static ZodarDevice? NarratorPhone(ZodarRig rig, ZodarerudozBaseMGC game)
    {
        // A narrator must already be chosen, since the player is dereferenced without a check. A
        // bot's connection id matches no phone, which gives null.
        var id = rig.Host.Run(() => game.ActiveNarratorPlayer!.ConnectionId);
        return rig.Phones.FirstOrDefault(p => p.ClientId == id);
    }

    /// <summary>Starts the game and runs it to the first round's guessing, started from the narrator's phone; gives that phone.</summary>
    internal static ZodarDevice StartGuessing(ZodarRig rig, ZodarerudozBaseMGC game)
    {
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
        // The null-forgiving operator means this helper needs a phone as first narrator; with a
        // bot the Send below would throw.
        var narrator = NarratorPhone(rig, game)!;
        narrator.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        return narrator;
    }

    /// <summary>Taps the cell on the phone's grid and votes, as the guesser's thumb does.</summary>
    internal static void PickOnPhone(ZodarRig rig, ZodarDevice phone, int row, int column)
    {
        // The toggle has to be on before the vote, because the vote click carries no cell of its
        // own. The frames afterwards give the message time to reach the host.
        phone.Run(() =>
        {
            var view = phone.Screen!.GuesserView!;
            view.Grid!.GetGridCellUI(row, column)!.CellToggle!.IsOn = true;
            view.OnButton_VoteClicked();
        });
        rig.Frames(4);
    }

    [Fact]
    public void A_versus_game_of_three_phones_and_a_bot_runs_from_setup_to_finish_in_the_frameworks_order()
    {
        using var rig = new ZodarRig();
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy") };
        rig.AddBot();
        // Subscribed before the activity loads, so the kinds raised during setup are in the list
        // compared at the end.
        var kinds = RecordKinds(rig);
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
        Assert.Equal(4, rig.Host.Run(() => game.PlayersData.Count));
        // One card per cell of the 4 by 4 grid.
        Assert.Equal(16, rig.Host.Run(() => game.AvailableClueCards.Count));
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));

        var narrators = new List<int>();
        for (var round = 0; round < 3; round++)
        {
            WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
            var narrator = NarratorPhone(rig, game)!;
            narrators.Add(narrator.ClientId);
            rig.Frames(6);
            var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
            // The narrator's phone shows its cell and words; the start button lets the guessing begin.
            narrator.Run(() =>
            {
                var view = narrator.Screen!.NarratorView!;
                Assert.True(view.ScreenIsVisible);
                Assert.Equal(ZodarerudozUtils.CellLabel(clue.RowIndex, clue.ColumnIndex), view.CellLabel);
                Assert.Equal(ZodarerudozWordLibrary.GetRowWord(clue.RowIndex), view.RowWord);
                Assert.True(view.StartRoundButton!.Interactable);
                view.OnButton_StartRoundClicked();
            });
            WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
            rig.Frames(6);
            var guessers = phones.Where(p => p != narrator).ToArray();
            // Scores add up over the rounds, so a snapshot before the picks lets the asserts below
            // check this round's gain alone.
            var before = rig.Host.Run(() => game.PlayersData.Values.ToDictionary(p => p.ConnectionId, p => p.Score));
            PickOnPhone(rig, guessers[0], clue.RowIndex, clue.ColumnIndex);
            // The next row in the same column is a wrong cell inside the grid: row 1 gives 2, and
            // row 3 wraps to 0.
            PickOnPhone(rig, guessers[1], (clue.RowIndex + 1) % 4, clue.ColumnIndex);
            Assert.Equal(2, rig.Host.Run(() => game.PlayerGuesses.Count));
            // The bot picks within 9 s of game time; then everyone has picked and the round is decided.
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.CurrentRoundIndex) > round || rig.Host.Run(() => game.State) == MiniGameState.GameFinished
                || rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.None, "the round's result", maxFrames: 900);
            var bot = rig.Host.Run(() => game.BotPlayers[0]);
            // The bot's pick is not scripted, so the expected narrator gain is worked out from it:
            // 3 for the one right phone, 6 if the bot was right too.
            var botRight = rig.Host.Run(() => game.PlayerGuesses.TryGetValue(bot.ConnectionId, out var c) && c == clue);
            var after = rig.Host.Run(() => game.PlayersData.Values.ToDictionary(p => p.ConnectionId, p => p.Score));
            // One right phone, one wrong: some right, so the narrator gains 3 per right guesser.
            Assert.Equal(botRight ? 6 : 3, after[narrator.ClientId] - before[narrator.ClientId]);
            Assert.Equal(3, after[guessers[0].ClientId] - before[guessers[0].ClientId]);
            Assert.Equal(0, after[guessers[1].ClientId] - before[guessers[1].ClientId]);
        }
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", maxFrames: 2400);
        // Three rounds give each phone one turn as narrator, in ascending client id; the bot's
        // turn does not come.
        Assert.Equal(phones.Select(p => p.ClientId).Order(), narrators);
        // Kinds from 100 up are filtered out, except 111. The run 4, 5, 6, 7 stands once per
        // round.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], kinds.Where(k => k < 100 || k == 111));
        // Each of the three rounds took one card from the deck: 16 - 3 = 13.
        Assert.Equal(13, rig.Host.Run(() => game.AvailableClueCards.Count));
        // Versus hides both views once the round is over.
        foreach (var phone in phones)
            phone.Run(() => Assert.False(phone.Screen!.GuesserView!.ScreenIsVisible || phone.Screen.NarratorView!.ScreenIsVisible));
        rig.Host.Device.AssertNoErrors();
        foreach (var phone in phones) phone.Device.AssertNoErrors();
    }
}
