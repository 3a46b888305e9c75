/*
 * Checks what the host's own screen shows during a Zodarerudoz round, in both Versus and Coop.
 * Phones send picks as game events, the host's game handles them, and the tests then read the
 * screen, its grid and the row of remaining voters through Host.Run. Two tests also record the
 * message kinds, to show that the round's finish is held back for about five seconds while the
 * result stands on the screen. StartGuessing, WaitForPhase, NarratorPhone and RecordKinds come
 * from ZodarerudozVersusFlowTests.
 */
using Lounge.Engine;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame.Messages;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Games.Word.Zodarerudoz.Payloads;
using static Lounge.Tests.Games.Word.Zodarerudoz.ZodarerudozVersusFlowTests;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozHostScreenTests
{
    /// <summary>
    /// Finds the screen by its type among the host's live objects, so it is called after
    /// StartActivity has loaded the activity.
    /// </summary>
    private static T HostScreen<T>(ZodarRig rig) where T : ZodarerudozServerScreen => rig.Host.Run(() => EngineObject.FindFirstObjectByType<T>()!);

    /// <summary>
    /// The host's scaled time, so the waits below are measured on the clock the game runs on and
    /// not in real time.
    /// </summary>
    private static float Now(ZodarRig rig) => rig.Host.Run(() => (float)Time.ScaledTime);

    [Fact]
    public void A_versus_result_with_one_right_guesser_marks_the_cell_shows_every_pick_for_five_seconds_then_finishes_the_round()
    {
        using var rig = new ZodarRig();
        var phones = Enumerable.Range(0, 4).Select(i => rig.JoinPhone("P" + i)).ToArray();
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
        var screen = HostScreen<ZodarerudozVersusServerScreen>(rig);
        var kinds = RecordKinds(rig);
        // Loading the activity creates the screen but does not show it. It appears once the game
        // has started and reached the narration.
        Assert.False(rig.Host.Run(() => screen.IsShown));
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
        Assert.True(rig.Host.Run(() => screen.IsShown));
        Assert.Equal(16, rig.Host.Run(() => screen.Grid!.RowCount * screen.Grid.ColumnCount));
        var narrator = NarratorPhone(rig, game)!;
        var narratorName = rig.Host.Run(() => game.ActiveNarratorPlayer!.PlayerName);
        Assert.Equal(["Narration"], rig.Host.Run(() => screen.ShownTexts().ToArray()));
        // Only the end of the tag is compared, because the colour depends on the player.
        Assert.Contains(">" + narratorName + "</color>", rig.Host.Run(() => screen.NarrationText));
        // Sends the event directly instead of pressing the button in the narrator's view.
        narrator.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        Assert.Equal(["Guess"], rig.Host.Run(() => screen.ShownTexts().ToArray()));
        var voters = rig.Host.Run(() => EngineObject.FindFirstObjectByType<RemainingVoters>()!);
        // Four phones less the narrator leaves three guessers still to pick.
        Assert.Equal(3, rig.Host.Run(() => voters.Items.Count(i => i.IsShowing)));

        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        // One row further on, wrapped at four, so this cell is on the grid and is never the clue.
        var wrong = new CoordinatePayload((short)((clue.RowIndex + 1) % 4), clue.ColumnIndex);
        var guessers = phones.Where(p => p != narrator).ToArray();
        // This first pick may land on any kind of cell, even the clue. It does not count in the
        // result, since the same guesser replaces it below before the last guesser has picked.
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(0, 0));
        rig.Frames(4);
        var first = guessers[0].OnHost(rig.Host);
        // A hidden pick: the icon stands on the cell but does not show; the voter leaves the row.
        Assert.False(rig.Host.Run(() => screen.Grid!.GetPlayerIcon(first.ConnectionId)!.GameObject.ActiveSelf));
        Assert.Equal(2, rig.Host.Run(() => voters.Items.Count(i => i.IsShowing)));
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        guessers[1].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        rig.Frames(4);
        // The changed pick has moved the first guesser's icon: its parent is now the container of
        // the second cell.
        Assert.Same(rig.Host.Run(() => screen.Grid!.GetGridCellUI(wrong.RowIndex, wrong.ColumnIndex)!.PlayersGuessIconsContainer),
            rig.Host.Run(() => screen.Grid!.GetPlayerIcon(first.ConnectionId)!.Transform.Parent));
        // The last missing pick decides the round at once. One right and two wrong picks give the
        // "SomeRight" text, and the icons hidden until now are all shown.
        guessers[2].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        rig.Frames(4);
        var decidedAt = Now(rig);
        rig.Host.Run(() =>
        {
            Assert.Equal(["SomeRight"], screen.ShownTexts());
            Assert.True(screen.Grid!.GetGridCellUI(clue.RowIndex, clue.ColumnIndex)!.RightGuessShown);
            Assert.All(guessers, g => Assert.True(screen.Grid.GetPlayerIcon(g.OnHost(rig.Host).ConnectionId)!.GameObject.ActiveSelf));
        });
        // The result is already on the screen but the finish has not been sent. Without this check
        // a finish sent too early would go unnoticed by the wait below.
        Assert.DoesNotContain((int)GameMessageKind.RoundFinishTransition, kinds);
        rig.Harness.RunUntilOrFail(() => kinds.Contains((int)GameMessageKind.RoundFinishTransition), "the round finish", maxFrames: 400);
        // The clock was read a few frames after the decision, so the measured wait can come out
        // slightly under five seconds.
        Assert.InRange(Now(rig) - decidedAt, 4.9f, 5.3f);
        // When the round finishes, the icons are hidden again, ready for the next round.
        rig.Host.Run(() => Assert.All(guessers, g => Assert.False(screen.Grid!.GetPlayerIcon(g.OnHost(rig.Host).ConnectionId)!.GameObject.ActiveSelf)));
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_coop_agreement_on_a_wrong_cell_shows_the_wrong_text_marks_nothing_and_holds_the_queue_for_five_seconds()
    {
        using var rig = new ZodarRig();
        var phones = Enumerable.Range(0, 3).Select(i => rig.JoinPhone("P" + i)).ToArray();
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
        var screen = HostScreen<ZodarerudozCoopServerScreen>(rig);
        var kinds = RecordKinds(rig);
        var narrator = StartGuessing(rig, game);
        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        // One column further on, wrapped at four: a clue in column 3 gives column 0.
        var wrong = new CoordinatePayload(clue.RowIndex, (short)((clue.ColumnIndex + 1) % 4));
        var guessers = phones.Where(p => p != narrator).ToArray();
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        rig.Frames(4);
        // Coop picks show at once.
        Assert.True(rig.Host.Run(() => screen.Grid!.GetPlayerIcon(guessers[0].OnHost(rig.Host).ConnectionId)!.GameObject.ActiveSelf));
        guessers[1].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        rig.Frames(4);
        // There are two guessers, so the second pick on the same cell completes the agreement and
        // the countdown marker appears.
        Assert.True(rig.Host.Run(() => screen.ConsensusMarkerShown));
        rig.Harness.AdvanceSeconds(2.5);
        // 2.5 s of a countdown of about five seconds is half. The bounds leave room for the frames
        // that passed after the pick and for either direction of filling.
        Assert.InRange(rig.Host.Run(() => screen.ConsensusFill), 0.4f, 0.6f);
        // The phase goes to None as soon as the countdown has run out, which makes it the sign
        // that the round is decided.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.None, "the result", maxFrames: 300);
        var decidedAt = Now(rig);
        rig.Host.Run(() =>
        {
            // The clue's cell stays unmarked as well, so the screen does not give away the right
            // answer after a wrong agreement.
            Assert.Equal(["AllWrong"], screen.ShownTexts());
            Assert.False(screen.ConsensusMarkerShown);
            Assert.False(screen.Grid!.GetGridCellUI(wrong.RowIndex, wrong.ColumnIndex)!.RightGuessShown);
            Assert.False(screen.Grid.GetGridCellUI(clue.RowIndex, clue.ColumnIndex)!.RightGuessShown);
        });
        rig.Frames(30);
        // Thirty frames after the result the finish is still held. The last wait then measures the
        // whole delay from the decision.
        Assert.DoesNotContain((int)GameMessageKind.RoundFinishTransition, kinds);
        rig.Harness.RunUntilOrFail(() => kinds.Contains((int)GameMessageKind.RoundFinishTransition), "the held round finish", maxFrames: 400);
        Assert.InRange(Now(rig) - decidedAt, 4.9f, 5.3f);
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>The connection ids of the players the voter row shows, once its animations are over.</summary>
    private static int[] RowShows(ZodarRig rig)
    {
        // The row is read by which items are active objects, so an item still on its way out would
        // be counted if no frames passed first.
        rig.Frames(40);
        return rig.Host.Run(() => EngineObject.FindFirstObjectByType<RemainingVoters>()!.Items
            .Where(i => i.GameObject.ActiveSelf).Select(i => i.PlayerData!.ConnectionId).Order().ToArray());
    }

    /// <summary>
    /// A phone's own client id equals its connection id on the host. Both lists are sorted, so they
    /// can be compared whatever the order of the row.
    /// </summary>
    private static int[] Ids(IEnumerable<ZodarDevice> phones) => [.. phones.Select(p => p.ClientId).Order()];

    [Fact]
    public void The_voter_row_drops_a_guesser_who_leaves_and_starts_the_next_round_with_only_its_own_guessers()
    {
        using var rig = new ZodarRig();
        var phones = Enumerable.Range(0, 5).Select(i => rig.JoinPhone("P" + i)).ToArray();
        // The round time is set to 30 s before the activity loads, because this round is left to
        // run out.
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId, c => ((ZodarerudozVersusConfiguration)c).RoundTimeInSeconds = 30);
        var narrator = StartGuessing(rig, game);
        var guessers = phones.Where(p => p != narrator).ToArray();
        Assert.Equal(Ids(guessers), RowShows(rig));

        guessers[0].Run(() => guessers[0].Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.PlayersData.Count) == 4, "the leaver gone");
        // Of four guessers, one leaves and three remain in the row. The pick sent next takes out
        // another, and two are left.
        Assert.Equal(Ids(guessers[1..]), RowShows(rig));
        guessers[1].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(0, 0));
        Assert.Equal(Ids(guessers[2..]), RowShows(rig));

        // Time runs out with two still to pick; the next round's narration shows none of them.
        rig.Harness.FrameSeconds = 0.1f;
        WaitForPhase(rig, game, ZodarerudozGamePhase.None);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
        // Two guessers had not picked when the time ran out, so this fails if the row keeps its
        // leftovers into the next narration.
        Assert.Empty(RowShows(rig));
        var next = NarratorPhone(rig, game)!;
        next.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        // The new row is built from the players of this round: five phones less the one who left
        // and the new narrator makes three. Those who had already picked in the last round are
        // back in it.
        Assert.Equal(Ids(phones.Where(p => p != guessers[0] && p != next)), RowShows(rig));
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void The_coop_countdown_fill_draws_under_the_pick_icons_of_the_agreed_cell_and_stays_under_when_it_restarts()
    {
        using var rig = new ZodarRig();
        var phones = Enumerable.Range(0, 3).Select(i => rig.JoinPhone("P" + i)).ToArray();
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId);
        var screen = HostScreen<ZodarerudozCoopServerScreen>(rig);
        var narrator = StartGuessing(rig, game);
        var guessers = phones.Where(p => p != narrator).ToArray();
        // A fixed cell will do, whether or not it is the clue, because the test ends before the
        // countdown does.
        var cell = new CoordinatePayload(1, 2);
        // Siblings are drawn in order, so the marker needs a lower index than the icon container
        // or it would cover the icons. The indexes can be compared only because both are children
        // of the same cell, which is checked first.
        void AssertIconsAboveFill() => rig.Host.Run(() =>
        {
            var gridCell = screen.Grid!.GetGridCellUI(cell.RowIndex, cell.ColumnIndex)!;
            var marker = screen._consensusTimerGroup!;
            var icons = gridCell.PlayersGuessIconsContainer!;
            Assert.True(marker.GameObject.ActiveInHierarchy);
            Assert.Same(gridCell.Transform, marker.Parent);
            Assert.True(marker.GetSiblingIndex() < icons.GetSiblingIndex(), "the fill is drawn after the icons");
            Assert.All(guessers, g => Assert.True(screen.Grid.GetPlayerIcon(g.OnHost(rig.Host).ConnectionId)!.GameObject.ActiveInHierarchy));
        });
        foreach (var g in guessers) g.Send(ZodarerudozEventsEnum.ClientGuessCoordinate, cell);
        rig.Frames(4);
        AssertIconsAboveFill();
        // A switch away and back stops the countdown and starts it again on the same cell.
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(0, 0));
        rig.Frames(4);
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, cell);
        rig.Frames(4);
        // The restart puts the marker on the cell a second time, so its place among the siblings
        // has to hold then too and not just at the first agreement.
        AssertIconsAboveFill();
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// The colour is written as two upper-case hex digits per channel, so 0 becomes 00. Only the
    /// angle brackets are taken out of the name: the b of "&lt;b&gt;" stays as plain text, which is
    /// why "Bo&lt;b&gt;ld" becomes "Bobld".
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, "Ana", "<color=#FF0000>Ana</color>")]
    [InlineData(0x56, 0xB4, 0xE9, "Bo<b>ld", "<color=#56B4E9>Bobld</color>")]
    public void The_narrators_name_is_wrapped_in_a_tag_of_its_colour_and_cannot_add_markup(byte r, byte g, byte b, string name, string expected) =>
        Assert.Equal(expected, ZodarerudozServerScreen.ColoredName(new Color(r, g, b), name));
}
