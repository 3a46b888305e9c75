/*
 * Checks the phone's game screen: which taps it sends to the host, how long it blocks the grid,
 * and how it reacts to the host's updates. Shown starts a round and collects the payloads that
 * reach the host, so the tests can count what was really sent. The first two tests tap cards
 * through the network; the last calls UpdateScreen directly to control the order of updates and to
 * feed in bad ones.
 */
using Lounge.Games.Word.Zariz;
using Lounge.Net;
using Lounge.Party.MiniGame.Wire;
namespace Lounge.Tests.Games.Word.Zariz;

public sealed class ZarizPhoneScreenTests
{
    /// <summary>A round under way with one watched phone; the host's received card events are counted.</summary>
    private static (ZarizRig Rig, ZarizDevice Phone, List<string> Sent) Shown()
    {
        var rig = new ZarizRig();
        var phone = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var game = rig.StartActivity();
        var sent = new List<string>();
        // Listens on the host, so a tap the phone holds back leaves no entry. Events from Bo's
        // phone would be counted too, but no test taps there. A null payload is stored as an empty
        // string.
        rig.Host.Run(() => ZNetNetworkController.Instance!.AddListener_ClientToServerBroadcast<GameEventToServerNetMsg>((_, m, _) => sent.Add(m.Payload ?? "")));
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => phone.Screen is { } s && s._cardGridGroup!.Interactable, "cards shown", 900);
        return (rig, phone, sent);
    }

    /// <summary>
    /// Invokes the card's click event itself instead of going through pointer input, so tests can
    /// also try a tap while the grid is blocked.
    /// </summary>
    private static void Tap(ZarizDevice phone, bool right) => phone.Run(() =>
    {
        var screen = phone.Screen!;
        screen._cardItems.First(c => (c.Card!.ID == screen.CurrentCorrectCardId) == right)._button!.OnClick.Invoke();
    });

    /// <summary>
    /// Either reason is enough to block: an answer still waiting for the host, or a grid that is
    /// switched off.
    /// </summary>
    private static bool Blocked(ZarizDevice phone) => phone.Run(() => phone.Screen!.IsWaitingResponseFromServer || !phone.Screen._cardGridGroup!.Interactable);

    [Fact]
    public void A_right_tap_sends_one_answer_and_no_more_that_round_and_the_points_fly_the_card_to_the_header()
    {
        var (rig, phone, sent) = Shown();
        using var _ = rig;
        Tap(phone, right: true);
        // These taps follow before the host's reply can arrive, so the phone itself has to hold
        // them back after the first one.
        Tap(phone, right: true);
        Tap(phone, right: false);
        rig.Frames(4);
        Assert.Single(sent);
        var tap = sent[0];
        // Pins the payload's shape: a decimal number, possibly with an exponent, a whole card
        // number, and round 0 for the first round.
        Assert.Matches("""^\{"a":[0-9.E+-]+,"c":\d+,"r":0\}$""", tap);
        Assert.True(phone.Run(() => phone.Screen!.AnswerCorrectly));
        Assert.Equal("+1000", phone.Run(() => phone.Screen!._headerScoreText!.Content));
        rig.Seconds(1.5);
        // Every other card faded; the tapped one grew to twice its size.
        phone.Run(() =>
        {
            var screen = phone.Screen!;
            Assert.All(screen._cardItems.Where(c => c != screen.LastCardClicked), c => Assert.Equal(0f, c.Alpha));
            Assert.Equal(2f, screen.LastCardClicked!.Transform.LocalScale.X, 3);
        });
        // The card animation has run by now, so this shows the block after a right answer lasts
        // beyond it.
        Tap(phone, right: false);
        rig.Frames(3);
        Assert.Single(sent);
    }

    [Fact]
    public void A_wrong_tap_sends_its_card_and_blocks_the_grid_for_exactly_the_cool_down_after_which_another_tap_goes()
    {
        var (rig, phone, sent) = Shown();
        using var _ = rig;
        Tap(phone, right: false);
        rig.Frames(3);
        Assert.Single(sent);
        Assert.True(Blocked(phone));
        Assert.Contains("3", phone.Run(() => phone.Screen!._coolDownHeaderText!.Content), StringComparison.Ordinal);
        // Three frames plus 2.85 s is still just short of the 3 s cool-down; the 0.2 s further
        // down carries it past the end.
        rig.Seconds(2.85);
        Assert.True(Blocked(phone));
        Tap(phone, right: false);
        rig.Seconds(0.2);
        Assert.False(Blocked(phone));
        // The tap made during the cool-down must be dropped, not kept and sent once the block
        // lifts.
        Assert.Single(sent);
        Tap(phone, right: false);
        rig.Frames(3);
        Assert.Equal(2, sent.Count);
    }

    [Fact]
    public void Round_over_and_results_updates_move_the_gate_and_views_and_bad_updates_leave_the_cards_as_they_were()
    {
        var (rig, phone, _) = Shown();
        using var __ = rig;
        phone.Run(() =>
        {
            var screen = phone.Screen!;
            // The random tilt is a whole number of degrees from -10 to 9, which the rounding check
            // below completes.
            Assert.All(screen._cardItems, c => Assert.InRange(c.RandomRotation.Z, -10f, 9f));
            Assert.All(screen._cardItems, c => Assert.Equal(MathF.Round(c.RandomRotation.Z), c.RandomRotation.Z));
            // Takes a copy of the card ids, so the check after the bad updates compares against
            // fixed values.
            var before = screen._cardItems.Select(c => c.Card!.ID).ToArray();

            // Four bad updates in a row: text that is not JSON, two card payloads that must be
            // refused, and the unknown type 42. None of them may change the cards, not even in
            // part.
            screen.UpdateScreen(10000, "not json");
            screen.UpdateScreen(10000, """{"d":"AAECAwQFBgcICQ==","c":1,"r":0}""");
            screen.UpdateScreen(10000, """{"d":"AAECAwQFBgf/","c":1,"r":0}""");
            screen.UpdateScreen(42, "");
            Assert.Equal(before, screen._cardItems.Select(c => c.Card!.ID));
            Assert.True(phone.Device.Log.Contains(ZarizClientGameScreen.TooManyCardsText));
            Assert.True(phone.Device.Log.Contains("[ZarizClientGameScreen.UpdateScreen] Aborting: Invalid message type: 42"));
            Assert.True(phone.Device.Log.Contains("[ZarizClientGameScreen.ParseServerSetCardsMessage] Could not parse server message: "));

            // No right answer: the round-over view, then the results' hide clears it and the gate stays shut until the next show.
            screen.UpdateScreen(10002, "");
            // No frame runs between these updates, so the view, the gate and the grid must change
            // at once within the call.
            Assert.Equal((1f, false, 0f), (screen._roundOverGroup!.Alpha, screen._gateAnimation!.Open, screen._cardGridGroup!.Alpha));
            // No "tap the card" above a shut gate.
            Assert.Equal(0f, screen._hintGroup!.Alpha);
            // Clears the round-over view but must not reopen the gate; that is left to the show
            // update.
            screen.UpdateScreen(10005, "");
            Assert.Equal((0f, false), (screen._roundOverGroup.Alpha, screen._gateAnimation.Open));
            // New cards arrive behind the shut gate. Their buttons and the hint stay off until
            // 10001, so nobody can answer before the cards are shown.
            screen.UpdateScreen(10000, """{"d":"AAECAwQFBgcI","c":4,"r":1}""");
            Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, screen._cardItems.Select(c => c.Card!.ID));
            Assert.All(screen._cardItems, c => Assert.False(c._button!.Interactable));
            Assert.False(screen._gateAnimation.Open);
            Assert.Equal(0f, screen._hintGroup.Alpha);
            screen.UpdateScreen(10001, "");
            Assert.True(screen._gateAnimation.Open);
            Assert.Equal(1f, screen._hintGroup.Alpha);
            Assert.All(screen._cardItems, c => Assert.True(c._button!.Interactable));
            // The round index comes from the r field of the accepted payload.
            Assert.Equal(1, screen.CurrentRoundIndex);
        });
    }
}
