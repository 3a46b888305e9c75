/*
 * Drives real phone screens against a running host game and checks what the phones show and what
 * reaches the host. InNarration joins phones, starts a Versus or Coop game and stops in the
 * Narration phase; each test then moves on by clicking or sending the narrator's start event. Host
 * code runs through rig.Host.Run and phone code through the phone's own Run. Messages need frames
 * to travel, so tests advance the rig before they assert on the other side.
 */
using Lounge.Engine.Logging;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Games.Word.Zodarerudoz.Payloads;
using Lounge.Games.Word.Zodarerudoz.Phone;
using static Lounge.Tests.Games.Word.Zodarerudoz.ZodarerudozVersusFlowTests;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozPhoneScreenTests
{
    /// <summary>
    /// Phones join before the activity starts, and the narrator is looked up afterwards because the
    /// game chooses it; the remaining phones are returned as guessers. The caller takes ownership
    /// of the rig and has to dispose it.
    /// </summary>
    private static (ZodarRig Rig, ZodarerudozBaseMGC Game, ZodarDevice Narrator, ZodarDevice[] Guessers) InNarration(string gameId, int phones = 3, int rounds = 3)
    {
        var rig = new ZodarRig();
        var all = Enumerable.Range(0, phones).Select(i => rig.JoinPhone("P" + i)).ToArray();
        // The cast gives both branches the common base type, so the rest of the setup is the same
        // for either mode.
        var game = gameId == ZodarRig.VersusId ? (ZodarerudozBaseMGC)rig.StartActivity<ZodarerudozVersusMGC>(gameId, c => c.RoundCount = rounds) : rig.StartActivity<ZodarerudozCoopMGC>(gameId, c => c.RoundCount = rounds);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
        // The phase is awaited on the host; these extra frames let the phones catch up before
        // their screens are inspected.
        rig.Frames(6);
        var narrator = NarratorPhone(rig, game)!;
        return (rig, game, narrator, all.Where(p => p != narrator).ToArray());
    }

    [Fact]
    public void A_guesser_votes_picks_again_and_votes_the_new_cell_while_early_picks_and_the_start_button_follow_the_phase()
    {
        var (rig, game, narrator, guessers) = InNarration(ZodarRig.VersusId);
        using var _ = rig;
        var guesser = guessers[0];
        var picks = new List<(short, short)>();
        // Picks are recorded where the host receives them, so the list shows what was actually
        // delivered, in order.
        rig.Host.Run(() => ZodarerudozVersusMGC.OnPlayerGuessed += (_, r, c) => picks.Add((r, c)));
        // Waiting for the clue: a pick is not sent, the narrator's start button is the only way on.
        guesser.Run(() =>
        {
            var view = guesser.Screen!.GuesserView!;
            Assert.True(view.ScreenIsVisible && view.IsWaiting);
            Assert.False(guesser.Screen.NarratorView!.ScreenIsVisible);
            // The toggle is accepted locally in this phase, but the vote click must not send it.
            view.Grid!.GetGridCellUI(1, 1)!.CellToggle!.IsOn = true;
            view.OnButton_VoteClicked();
        });
        // Without these frames an empty list would prove nothing, since a sent pick might still be
        // on its way.
        rig.Frames(4);
        Assert.Empty(picks);
        narrator.Run(() => narrator.Screen!.NarratorView!.OnButton_StartRoundClicked());
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        rig.Frames(6);
        narrator.Run(() => Assert.False(narrator.Screen!.NarratorView!.StartRoundButton!.Interactable));
        guesser.Run(() =>
        {
            var view = guesser.Screen!.GuesserView!;
            Assert.True(view.IsPicking);
            // A new phase does not clear a pick made before it.
            Assert.Equal(((short)1, (short)1), view.SelectedCell);
            // Switching on a second cell moves the selection from (1, 1) to (0, 2), and the shown
            // words follow: the row word of 0 and the column word of 2.
            view.Grid!.GetGridCellUI(0, 2)!.CellToggle!.IsOn = true;
            Assert.Equal((ZodarerudozWordLibrary.GetRowWord(0), ZodarerudozWordLibrary.GetColumnWord(2)), (view.CurrentRowWord, view.CurrentColumnWord));
            Assert.True(view.VoteButton!.Interactable);
            view.OnButton_VoteClicked();
            // A sent vote locks the button until another cell is picked, which the next step
            // relies on.
            Assert.False(view.VoteButton.Interactable);
        });
        rig.Frames(4);
        guesser.Run(() =>
        {
            var view = guesser.Screen!.GuesserView!;
            view.Grid!.GetGridCellUI(3, 3)!.CellToggle!.IsOn = true;
            Assert.True(view.VoteButton!.Interactable);
            view.OnButton_VoteClicked();
            // Toggling the cell off leaves no pick and no vote.
            view.Grid.GetGridCellUI(3, 3)!.CellToggle!.IsOn = false;
            // A pair of -1 stands for no selection, since 0 is a valid row and column.
            Assert.Equal(((short)-1, (short)-1), view.SelectedCell);
            Assert.False(view.VoteButton.Interactable);
            Assert.Equal(("", ""), (view.CurrentRowWord, view.CurrentColumnWord));
        });
        rig.Frames(4);
        // Voting again is allowed and both votes arrive. Neither the early pick of (1, 1) nor
        // switching (3, 3) off adds an entry.
        Assert.Equal([(0, 2), (3, 3)], picks);
    }

    [Fact]
    public void Without_the_vote_button_a_cell_toggled_on_is_sent_at_once_and_toggling_it_off_sends_nothing()
    {
        var (rig, game, narrator, guessers) = InNarration(ZodarRig.VersusId);
        using var _ = rig;
        narrator.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        rig.Frames(6);
        var picks = new List<(short, short)>();
        rig.Host.Run(() => ZodarerudozVersusMGC.OnPlayerGuessed += (_, r, c) => picks.Add((r, c)));
        var guesser = guessers[0];
        guesser.Run(() =>
        {
            var view = guesser.Screen!.GuesserView!;
            // The flag is changed after the view exists and before the toggle, so the toggle
            // itself has to send the pick.
            view._useVoteButton = false;
            view.Grid!.GetGridCellUI(2, 1)!.CellToggle!.IsOn = true;
            view.Grid.GetGridCellUI(2, 1)!.CellToggle!.IsOn = false;
            Assert.False(view.VoteButton!.Interactable);
        });
        rig.Frames(4);
        // One entry for two toggles: only switching on sends, and the vote button stays disabled
        // throughout.
        Assert.Equal([(2, 1)], picks);
    }

    [Fact]
    public void The_coop_phone_keeps_its_last_view_after_the_result_and_logs_the_result()
    {
        // One round: no next round's role message follows the result.
        var (rig, game, narrator, guessers) = InNarration(ZodarRig.CoopId, rounds: 1);
        using var _ = rig;
        narrator.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        // The clue is read from the host so that each guesser can name exactly that cell, which
        // makes the round a win and the count 1.
        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        foreach (var g in guessers) g.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        rig.Harness.AdvanceSeconds(5.5);
        rig.Frames(6);
        Assert.Equal(1, rig.Host.Run(() => ((ZodarerudozCoopMGC)game).RightGuessesCount));
        guessers[0].Run(() => Assert.True(guessers[0].Screen!.GuesserView!.ScreenIsVisible));
        narrator.Run(() => Assert.True(narrator.Screen!.NarratorView!.ScreenIsVisible));
        // The view stays as it was, so the log entry is the evidence that the result message
        // reached the phone.
        Assert.Contains(guessers[0].Device.Log.Entries, e => e.Message == "[ZodarerudozCoopClientScreen.UpdateScreen] ServerSetGuessResults: True");
    }

    [Fact]
    public void A_host_language_the_phone_lacks_falls_back_to_its_own_list_and_a_broken_setup_or_update_keeps_the_screen()
    {
        var (rig, game, narrator, guessers) = InNarration(ZodarRig.VersusId, phones: 2);
        using var _ = rig;
        var phone = guessers[0];
        phone.Run(() =>
        {
            var screen = phone.Screen!;
            var before = ZodarerudozWordLibrary.RowWords!.ToArray();
            // No word list exists for this language, so positions 0 to 3 are looked up in the
            // phone's current list, giving Apple to Dragon.
            screen.SetupScreen("{\"r\":[0,1,2,3],\"c\":[4,5,6,7],\"p\":0,\"l\":\"Klingon\",\"GamePhase\":0}");
            Assert.Equal(["Apple", "Beach", "Castle", "Dragon"], ZodarerudozWordLibrary.RowWords);
            // Words come from the host's draw in the host's language; an unreadable setup changes nothing.
            screen.SetupScreen("{not json");
            Assert.Equal(ZodarerudozGamePhase.None, screen.GamePhase);
            // Row 12 lies outside the four rows just set up, so the role update is aborted and the
            // phone does not become narrator.
            screen.UpdateScreen((int)ZodarerudozEventsEnum.SetClientAsNarrator, "{\"x\":12,\"y\":0}");
            Assert.False(screen.PlayerIsNarrator);
            screen.UpdateScreen((int)ZodarerudozEventsEnum.SetClientGamePhase, "{\"p\":3}");
            // An aborted update does not block later ones: the valid phase message with 3 still
            // moves the screen to Guess.
            Assert.Equal(ZodarerudozGamePhase.Guess, screen.GamePhase);
            Assert.NotEqual(before, ZodarerudozWordLibrary.RowWords);
        });
        var errors = phone.Device.Errors.Select(e => e.Message).ToArray();
        Assert.Contains("[ZodarerudozVersusClientScreen.ParseScreenSetupPayload] Could not translate words for grid, using current language as fallback", errors);
        Assert.Contains(errors, e => e.StartsWith("[ZodarerudozVersusClientScreen.UpdateScreen] Aborting: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_phone_in_portuguese_shows_the_grid_in_the_hosts_language()
    {
        var (rig, _, _, guessers) = InNarration(ZodarRig.VersusId, phones: 2);
        // Named with two underscores so that the single ones in the line above remain discards.
        using var __ = rig;
        var phone = guessers[0];
        phone.Run(() =>
        {
            Lounge.Framework.Localization.LocalizationController.Instance!.SetLanguage("Portuguese");
            phone.Screen!.SetupScreen("{\"r\":[0,1,2,3],\"c\":[4,5,6,7],\"p\":0,\"l\":\"English\",\"GamePhase\":0}");
            // The setup's language decides, not the phone's: position 0 reads Apple for English
            // and Maçã for Portuguese, because both lists are indexed by the same positions.
            Assert.Equal(["Apple", "Beach", "Castle", "Dragon"], ZodarerudozWordLibrary.RowWords);
            phone.Screen.SetupScreen("{\"r\":[0,1,2,3],\"c\":[4,5,6,7],\"p\":0,\"l\":\"Portuguese\",\"GamePhase\":0}");
            Assert.Equal(["Maçã", "Praia", "Castelo", "Dragão"], ZodarerudozWordLibrary.RowWords);
        });
        // Having the host's list on the phone is the normal path, so unlike the fallback for an
        // unknown language it must log no error.
        Assert.DoesNotContain(phone.Device.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
