using Lounge.Engine;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame.Messages;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Games.Word.Zodarerudoz.Payloads;
using static Lounge.Tests.Games.Word.Zodarerudoz.ZodarerudozVersusFlowTests;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozHostScreenTests
{
    private static T HostScreen<T>(ZodarRig rig) where T : ZodarerudozServerScreen => rig.Host.Run(() => EngineObject.FindFirstObjectByType<T>()!);

    private static float Now(ZodarRig rig) => rig.Host.Run(() => (float)Time.ScaledTime);

    [Fact]
    public void A_versus_result_with_one_right_guesser_marks_the_cell_shows_every_pick_for_five_seconds_then_finishes_the_round()
    {
        using var rig = new ZodarRig();
        var phones = Enumerable.Range(0, 4).Select(i => rig.JoinPhone("P" + i)).ToArray();
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
        var screen = HostScreen<ZodarerudozVersusServerScreen>(rig);
        var kinds = RecordKinds(rig);
        Assert.False(rig.Host.Run(() => screen.IsShown));
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        WaitForPhase(rig, game, ZodarerudozGamePhase.Narration);
        Assert.True(rig.Host.Run(() => screen.IsShown));
        Assert.Equal(16, rig.Host.Run(() => screen.Grid!.RowCount * screen.Grid.ColumnCount));
        var narrator = NarratorPhone(rig, game)!;
        var narratorName = rig.Host.Run(() => game.ActiveNarratorPlayer!.PlayerName);
        Assert.Equal(["Narration"], rig.Host.Run(() => screen.ShownTexts().ToArray()));
        Assert.Contains(">" + narratorName + "</color>", rig.Host.Run(() => screen.NarrationText));
        narrator.Send(ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
        WaitForPhase(rig, game, ZodarerudozGamePhase.Guess);
        Assert.Equal(["Guess"], rig.Host.Run(() => screen.ShownTexts().ToArray()));
        var voters = rig.Host.Run(() => EngineObject.FindFirstObjectByType<RemainingVoters>()!);
        Assert.Equal(3, rig.Host.Run(() => voters.Items.Count(i => i.IsShowing)));

        var clue = rig.Host.Run(() => game.ActiveNarratorClueCard);
        var wrong = new CoordinatePayload((short)((clue.RowIndex + 1) % 4), clue.ColumnIndex);
        var guessers = phones.Where(p => p != narrator).ToArray();
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(0, 0));
        rig.Frames(4);
        var first = guessers[0].OnHost(rig.Host);
        // A hidden pick: the icon stands on the cell but does not show; the voter leaves the row.
        Assert.False(rig.Host.Run(() => screen.Grid!.GetPlayerIcon(first.ConnectionId)!.GameObject.ActiveSelf));
        Assert.Equal(2, rig.Host.Run(() => voters.Items.Count(i => i.IsShowing)));
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        guessers[1].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        rig.Frames(4);
        Assert.Same(rig.Host.Run(() => screen.Grid!.GetGridCellUI(wrong.RowIndex, wrong.ColumnIndex)!.PlayersGuessIconsContainer),
            rig.Host.Run(() => screen.Grid!.GetPlayerIcon(first.ConnectionId)!.Transform.Parent));
        guessers[2].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(clue.RowIndex, clue.ColumnIndex));
        rig.Frames(4);
        var decidedAt = Now(rig);
        rig.Host.Run(() =>
        {
            Assert.Equal(["SomeRight"], screen.ShownTexts());
            Assert.True(screen.Grid!.GetGridCellUI(clue.RowIndex, clue.ColumnIndex)!.RightGuessShown);
            Assert.All(guessers, g => Assert.True(screen.Grid.GetPlayerIcon(g.OnHost(rig.Host).ConnectionId)!.GameObject.ActiveSelf));
        });
        Assert.DoesNotContain((int)GameMessageKind.RoundFinishTransition, kinds);
        rig.Harness.RunUntilOrFail(() => kinds.Contains((int)GameMessageKind.RoundFinishTransition), "the round finish", maxFrames: 400);
        Assert.InRange(Now(rig) - decidedAt, 4.9f, 5.3f);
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
        var wrong = new CoordinatePayload(clue.RowIndex, (short)((clue.ColumnIndex + 1) % 4));
        var guessers = phones.Where(p => p != narrator).ToArray();
        guessers[0].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        rig.Frames(4);
        // Coop picks show at once.
        Assert.True(rig.Host.Run(() => screen.Grid!.GetPlayerIcon(guessers[0].OnHost(rig.Host).ConnectionId)!.GameObject.ActiveSelf));
        guessers[1].Send(ZodarerudozEventsEnum.ClientGuessCoordinate, wrong);
        rig.Frames(4);
        Assert.True(rig.Host.Run(() => screen.ConsensusMarkerShown));
        rig.Harness.AdvanceSeconds(2.5);
        Assert.InRange(rig.Host.Run(() => screen.ConsensusFill), 0.4f, 0.6f);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.None, "the result", maxFrames: 300);
        var decidedAt = Now(rig);
        rig.Host.Run(() =>
        {
            Assert.Equal(["AllWrong"], screen.ShownTexts());
            Assert.False(screen.ConsensusMarkerShown);
            Assert.False(screen.Grid!.GetGridCellUI(wrong.RowIndex, wrong.ColumnIndex)!.RightGuessShown);
            Assert.False(screen.Grid.GetGridCellUI(clue.RowIndex, clue.ColumnIndex)!.RightGuessShown);
        });
        rig.Frames(30);
        Assert.DoesNotContain((int)GameMessageKind.RoundFinishTransition, kinds);
        rig.Harness.RunUntilOrFail(() => kinds.Contains((int)GameMessageKind.RoundFinishTransition), "the held round finish", maxFrames: 400);
        Assert.InRange(Now(rig) - decidedAt, 4.9f, 5.3f);
        rig.Host.Device.AssertNoErrors();
    }

    [Theory]
    [InlineData(255, 0, 0, "Ana", "<color=#FF0000>Ana</color>")]
    [InlineData(0x56, 0xB4, 0xE9, "Bo<b>ld", "<color=#56B4E9>Bobld</color>")]
    public void The_narrators_name_is_wrapped_in_a_tag_of_its_colour_and_cannot_add_markup(byte r, byte g, byte b, string name, string expected) =>
        Assert.Equal(expected, ZodarerudozServerScreen.ColoredName(new Color(r, g, b), name));
}
