/*
 * Drives the game's phone screen on a simulated phone and checks what the player sees and what
 * reaches the host. The nested PhoneScreen joins a phone, opens the screen and waits until it is
 * loaded; tests then push server updates into it, type and tap, and compare the events recorded in
 * Sent. Updates are handed straight to the phone's screen controller, while the player's events
 * travel to the host. Visibility is read as the alpha of a canvas group after its fade. The last
 * test builds its own rig, because it needs a screen that is still loading.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Screens.Phone;
using Lounge.UI.Screens;
using Lounge.Tests.Screens.Phone;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Wire;
using Lounge.Games.Word.Dededuzaz.Payloads;
using Lounge.Games.Word.Dededuzaz.Phone;

namespace Lounge.Tests.Games.Word.Dededuzaz;

public sealed class PunchlineClientScreenTests
{
    private sealed class PhoneScreen : IDisposable
    {
        public PhoneRig Rig { get; } = new(seed: 2301);
        public RoomDevice Phone { get; }
        /// <summary>
        /// Events in the order the host received them, each as its id, a space and the JSON
        /// payload.
        /// </summary>
        public List<string> Sent { get; } = [];

        public PhoneScreen()
        {
            Phone = Rig.AddPhone();
            // The blueprint has to be registered before OpenScreen asks for the screen by name.
            Phone.Run(() => ScreenBlueprints.Register(PunchlineClientScreen.BlueprintKey, PunchlineClientScreen.Build));
            Rig.Join(Phone, "Ana");
            // The only player leads: the phone tells so first; its OK closes the notice.
            Rig.Click(Phone, Phone.Run(() => Phone.Screens!.Main.LeaderDialog!.Transform.Find("LeaderDialogOk")!.GetComponent<RectTransform>()!));
            Rig.Host.Run(() => Rig.Host.Stack.Controller.AddListener_ClientToServerBroadcast<GameEventToServerNetMsg>((_, m, _) => Sent.Add(m.EventId + " " + m.Payload)));
            var screens = Phone.Screens!.GameScreens;
            Phone.Run(() => screens.OpenScreen("PunchlineClientScreen", ScreenDataPayloadExtensions.ToJson(new PunchlineSetupScreenPayload(PunchlineGamePhase.None))));
            // Opening takes some frames, so the fixture waits for the instance; the Screen
            // property casts the current screen and would fail before that.
            Rig.Harness.RunUntilOrFail(() => Phone.Run(() => screens.CurrentScreenInstance) is PunchlineClientScreen, "the game's phone screen");
            Rig.SettleOverlays();
        }

        public PunchlineClientScreen Screen => Phone.Run(() => (PunchlineClientScreen)Phone.Screens!.GameScreens.CurrentScreenInstance!);

        /// <summary>
        /// A payload that gives no JSON is passed on as an empty string.
        /// </summary>
        public void Update(PunchlineEventsEnum type, object? payload) => UpdateRaw(type, ScreenDataPayloadExtensions.ToJson(payload) ?? "");

        /// <summary>
        /// Takes the payload as ready text, which lets a test write the JSON by hand. Two frames
        /// run afterwards so the screen can react before it is read.
        /// </summary>
        public void UpdateRaw(PunchlineEventsEnum type, string payload)
        {
            Phone.Run(() => Phone.Screens!.GameScreens.HandleGameMessage(new UpdateScreenMsg(new UpdateScreenNetMessage((int)type, payload))));
            Rig.Harness.RunFrames(2);
        }

        public void Phase(PunchlineGamePhase phase) => Update(PunchlineEventsEnum.ServerSetClientGamePhase, new ClientPhasePayload(phase));

        /// <summary>
        /// Moves the clock on by 1.2 seconds before reading, so that a fade has ended and the value
        /// is a plain 0 or 1. Tests that watch a running timer must count this time in.
        /// </summary>
        public float Alpha(Func<PunchlineClientScreen, CanvasGroup?> group)
        {
            Rig.Harness.AdvanceSeconds(1.2f);
            return Phone.Run(() => group(Screen)!.Alpha);
        }

        public void Click(Component c) => Rig.Click(Phone, c.GetComponent<RectTransform>()!);

        /// <summary>
        /// Waits for at least this many events. It does not show that no more follow; a test that
        /// needs this must run further frames and compare the whole list.
        /// </summary>
        public void WaitSent(int count) => Rig.Harness.RunUntilOrFail(() => Sent.Count >= count, count + " events on the host");

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_player_answers_two_prompts_a_blank_answer_cannot_be_sent_and_the_last_one_brings_the_stand_by()
    {
        using var p = new PhoneScreen();
        p.Update(PunchlineEventsEnum.ServerAddNormalRoundQuestion, new PunchlineQuestionPayload(4, "First <b>prompt</b>"));
        p.Update(PunchlineEventsEnum.ServerAddNormalRoundQuestion, new PunchlineQuestionPayload(9, "Second prompt"));
        // The screen has two question boxes and both are taken by now, so a third prompt is logged
        // as an error and the first two stay as they were.
        p.Update(PunchlineEventsEnum.ServerAddNormalRoundQuestion, new PunchlineQuestionPayload(11, "Third prompt"));
        Assert.True(p.Phone.Device.Log.Contains(PunchlineClientScreen.NoQuestionBoxError, Lounge.Engine.Logging.LogLevel.Error));
        p.Phase(PunchlineGamePhase.WriteAnswer);
        var s = p.Screen;
        var (box1, box2) = p.Phone.Run(() => (s._question1BoxUI!, s._question2BoxUI!));
        // Markup in a prompt is shown as typed, with rich text off.
        Assert.Equal(("First <b>prompt</b>", false), p.Phone.Run(() => (box1._questionText!.Content, box1._questionText.RichText)));
        Assert.Equal(9, p.Phone.Run(() => box2.QuestionIndex));
        Assert.Equal(1f, p.Alpha(x => x._answerGroup));

        // Three spaces count as blank, so the send button stays disabled.
        p.Rig.Type(p.Phone, p.Phone.Run(() => box1._answerInputField!), "   ");
        Assert.False(p.Phone.Run(() => box1._sendAnswerButton!.Interactable));
        // Typing adds to what the field holds, which is now three spaces and "a duck". The event
        // carries the trimmed text, while the phone's own output text keeps the spaces.
        p.Rig.Type(p.Phone, p.Phone.Run(() => box1._answerInputField!), "a duck");
        Assert.True(p.Phone.Run(() => box1._sendAnswerButton!.Interactable));
        p.Click(p.Phone.Run(() => box1._sendAnswerButton!));
        p.WaitSent(1);
        Assert.Equal("10008 {\"i\":4,\"t\":\"a duck\"}", p.Sent[0]);
        // The second prompt is still open, so the answer group stays; only the last answer brings
        // the stand-by.
        Assert.Equal(1f, p.Alpha(x => x._answerGroup));
        Assert.Equal(("   a duck", true), p.Phone.Run(() => (box1._answerOutputText!.Content, box1.AnswerSent)));

        p.Rig.Type(p.Phone, p.Phone.Run(() => box2._answerInputField!), "two ducks");
        p.Click(p.Phone.Run(() => box2._sendAnswerButton!));
        p.WaitSent(2);
        Assert.Equal("10008 {\"i\":9,\"t\":\"two ducks\"}", p.Sent[1]);
        Assert.Equal(0f, p.Alpha(x => x._answerGroup));
        Assert.Equal(1f, p.Alpha(x => x._standByGroup));
    }

    // While an answer is written its field counts the characters against the limit and scrolls to the caret
    // (the text's end stays shown, not cut with "..."); sending takes the count away.
    [Fact]
    public void The_answer_field_counts_towards_its_limit_and_shows_the_end_being_typed()
    {
        using var p = new PhoneScreen();
        p.Update(PunchlineEventsEnum.ServerAddNormalRoundQuestion, new PunchlineQuestionPayload(4, "First prompt"));
        p.Phase(PunchlineGamePhase.WriteAnswer);
        var box = p.Phone.Run(() => p.Screen._question1BoxUI!);
        var field = p.Phone.Run(() => box._answerInputField!);
        var count = p.Phone.Run(() => box._answerCountText!);
        Assert.Equal((true, "0/120"), p.Phone.Run(() => (count.GameObject.ActiveInHierarchy, count.Content)));

        // Thirty groups of four characters make 120, exactly the field's limit.
        var words = string.Concat(Enumerable.Range(0, 30).Select(i => (char)('a' + i % 26) + "bc "));
        p.Rig.Type(p.Phone, field, words[..87]);
        Assert.Equal("87/120", p.Phone.Run(() => count.Content));
        var shown = p.Phone.Run(() => (field.TextComponent!.Content, field.TextComponent.IsTruncated));
        Assert.False(shown.IsTruncated);
        // The shown text must be the tail of what was typed, which means that the field has
        // scrolled to the caret.
        Assert.EndsWith(shown.Content, words[..87]);
        // Guards the check above, which would also pass if the whole answer fitted and nothing had
        // scrolled.
        Assert.True(shown.Content.Length < 87, "the whole answer fits the field; nothing to scroll");

        // The remaining 33 characters bring the 87 up to 120, so the count reaches its limit and
        // nothing is cut off.
        p.Rig.Type(p.Phone, field, words[87..]);
        Assert.Equal((120, "120/120"), p.Phone.Run(() => (field.Text.Length, count.Content)));
        p.Click(p.Phone.Run(() => box._sendAnswerButton!));
        p.WaitSent(1);
        Assert.False(p.Phone.Run(() => count.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Vote_options_show_only_in_the_vote_phase_and_one_tap_sends_the_vote()
    {
        using var p = new PhoneScreen();
        p.Phase(PunchlineGamePhase.WriteAnswer);
        // Options that come during the writing phase must not open the vote.
        p.Update(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions, new PunchlineVoteOptionsPayload(3, "Q", "left", "right"));
        Assert.Equal(0f, p.Alpha(x => x._voteGroup));
        p.Phase(PunchlineGamePhase.VoteAnswer);
        p.Update(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions, new PunchlineVoteOptionsPayload(3, "Q", "left", "<color=#FF0000>right</color>"));
        Assert.Equal(1f, p.Alpha(x => x._voteGroup));
        var box = p.Phone.Run(() => p.Screen._voteBoxUI!);
        Assert.Equal(("Q", "left", "<color=#FF0000>right</color>"), p.Phone.Run(() => (p.Screen._questionVoteText!.Content, box._option1Text!.Content, box._option2Text!.Content)));
        p.Click(p.Phone.Run(() => box._vote2Button!));
        // The second tap must send nothing, as the vote has already been given.
        p.Click(p.Phone.Run(() => box._vote2Button!));
        p.WaitSent(1);
        // Gives a second event the time to arrive, so that comparing the whole list proves there
        // was just one. The sent choice counts from zero: 1 is the right-hand option.
        p.Rig.Harness.RunFrames(5);
        Assert.Equal(["10011 {\"p\":3,\"a\":1}"], p.Sent);
        Assert.Equal(0f, p.Alpha(x => x._voteGroup));
        Assert.Equal(1f, p.Alpha(x => x._standByGroup));

        // An author gets an empty options update: stand-by.
        p.Update(PunchlineEventsEnum.ServerSetNormalRoundVoteOptions, null);
        Assert.Equal((0f, 1f), (p.Alpha(x => x._voteGroup), p.Alpha(x => x._standByGroup)));
    }

    [Fact]
    public void Bonus_options_fill_items_in_order_hide_the_rest_and_refuse_other_phases()
    {
        using var p = new PhoneScreen();
        p.Phase(PunchlineGamePhase.WriteAnswer);
        // The object under "c" maps a player's id to the text to vote on. In the writing phase it
        // is refused, and the logged error names that phase.
        p.UpdateRaw(PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsQuestion, "{\"c\":{\"5\":\"x\"}}");
        Assert.True(p.Phone.Device.Log.Contains(string.Format(PunchlineClientScreen.InvalidBonusPhaseError, PunchlineGamePhase.WriteAnswer), Lounge.Engine.Logging.LogLevel.Error));

        p.Phase(PunchlineGamePhase.FinalRoundWriteQuestion);
        var box1 = p.Phone.Run(() => p.Screen._question1BoxUI!);
        // The phase change alone fills the first box with a fixed prompt; its index of -1 comes
        // back in the sent event.
        Assert.Equal((-1, "Write a question for everyone!"), p.Phone.Run(() => (box1.QuestionIndex, box1._questionText!.Content)));
        p.Rig.Type(p.Phone, p.Phone.Run(() => box1._answerInputField!), "Who ate it?");
        p.Click(p.Phone.Run(() => box1._sendAnswerButton!));
        p.WaitSent(1);
        Assert.Equal("10009 {\"i\":-1,\"t\":\"Who ate it?\"}", p.Sent[0]);
        // The writing phases of the bonus round keep the sent text up.
        Assert.Equal(1f, p.Alpha(x => x._answerGroup));

        p.Phase(PunchlineGamePhase.FinalRoundVoteQuestion);
        p.UpdateRaw(PunchlineEventsEnum.ServerSetBonusRoundVoteOptionsQuestion, "{\"c\":{\"5\":\"x\",\"9\":\"<b>y</b>\"}}");
        var items = p.Phone.Run(() => p.Screen._bonusRoundVoteOptionsUI.ToList());
        // The list has eight items; two options fill the first two and the others are hidden.
        Assert.Equal([true, true, false, false, false, false, false, false], p.Phone.Run(() => items.Select(i => i.GameObject.ActiveSelf).ToList()));
        Assert.Equal([(5, "x"), (9, "<b>y</b>")], p.Phone.Run(() => items.Take(2).Select(i => (i.VoteIndex, i.OptionText)).ToList()));
        // The second item stands for key 9, so the vote carries 9 and not the item's position.
        p.Click(items[1]);
        p.WaitSent(2);
        Assert.Equal("10012 {\"p\":-1,\"a\":9}", p.Sent[1]);
        Assert.Equal(0f, p.Alpha(x => x._bonusVoteGroup));
        Assert.False(p.Phone.Run(() => items[1].GameObject.ActiveSelf));
    }

    [Fact]
    public void The_clock_shows_whole_seconds_of_the_hosts_limit_and_fades_out_when_stopped()
    {
        using var p = new PhoneScreen();
        p.Phase(PunchlineGamePhase.WriteAnswer);
        p.Update(PunchlineEventsEnum.ServerUpdateTimerStatus, new ClientTimerPayload(true, 30.7f));
        Assert.Equal(1f, p.Alpha(x => x._clockGroup));
        // Of 30.7 seconds, Alpha has used 1.2 and the update two frames, which leaves a little
        // under 29.5, shown as 29.
        Assert.Equal("29", p.Phone.Run(() => p.Screen._clockSecondsText!.Content));
        p.Update(PunchlineEventsEnum.ServerUpdateTimerStatus, new ClientTimerPayload(false, 30.7f));
        Assert.Equal(0f, p.Alpha(x => x._clockGroup));
    }

    [Fact]
    public void The_clock_dial_is_a_round_ring_that_empties_around_the_seconds()
    {
        using var p = new PhoneScreen();
        p.Phase(PunchlineGamePhase.WriteAnswer);
        p.Update(PunchlineEventsEnum.ServerUpdateTimerStatus, new ClientTimerPayload(true, 20f));
        p.Rig.Harness.AdvanceSeconds(5);
        p.Phone.Run(() =>
        {
            var bar = p.Screen._clockUI!._clockBarImage!;
            Assert.Equal((ImageType.Filled, FillMethod.Radial360), (bar.Type, bar.FillMethod));
            // After 5 of 20 seconds, 15 / 20 = 0.75 of the ring is left; the range allows for the
            // few extra frames.
            Assert.InRange(bar.FillAmount, 0.7f, 0.8f);
            // Round corners make the wedge round; the picture keeps only its rim.
            var side = bar.RectTransform.Rect.Width;
            Assert.True(bar.CornerRadii.TopLeft >= side / 2 && bar.CornerRadii == Lounge.Engine.Rendering.CornerRadii.Uniform(bar.CornerRadii.TopLeft));
            var ring = bar.Texture!;
            var c = ring.Width / 2;
            // The transparent centre is what makes the picture a ring and not a disc, leaving room
            // for the seconds.
            Assert.Equal(0, ring.GetPixel(c, c).A);
            // Samples the rim every 45 degrees, four pixels inside the picture's edge, where the
            // ring must be opaque.
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8;
                var rim = ring.GetPixel(c + (int)(MathF.Cos(a) * (c - 4)), c + (int)(MathF.Sin(a) * (c - 4)));
                Assert.Equal(255, rim.A);
            }
            Assert.Equal(0, ring.GetPixel(0, 0).A);
        });
    }

    [Fact]
    public void Updates_sent_every_frame_while_the_screen_loads_all_reach_it_in_order()
    {
        // PhoneScreen would wait for the load to finish, so this test sets up a phone itself and
        // sends while the screen is still coming up.
        using var rig = new PhoneRig(seed: 2302);
        var phone = rig.AddPhone();
        phone.Run(() => ScreenBlueprints.Register(PunchlineClientScreen.BlueprintKey, PunchlineClientScreen.Build));
        var screens = phone.Screens!.GameScreens;
        phone.Run(() => screens.OpenScreen("PunchlineClientScreen", null));
        // Neighbours in this list differ, and twelve updates run through it three times, so a lost
        // or swapped update shows up as a wrong order.
        PunchlineGamePhase[] phases = [PunchlineGamePhase.RoundAnnouncement, PunchlineGamePhase.WriteAnswer, PunchlineGamePhase.ShowQuestion, PunchlineGamePhase.VoteAnswer];
        for (var i = 0; i < 12; i++)
        {
            var payload = ScreenDataPayloadExtensions.ToJson(new ClientPhasePayload(phases[i % phases.Length]));
            // Posted to the device's dispatcher, so one of them comes in the frame the screen's load completes.
            phone.Run(() => DeviceRuntime.CurrentOrThrow.Dispatcher.Post(() =>
                screens.HandleGameMessage(new UpdateScreenMsg(new UpdateScreenNetMessage((int)PunchlineEventsEnum.ServerSetClientGamePhase, payload)))));
            rig.Harness.RunFrames(1);
        }
        rig.Harness.RunFrames(3);
        Assert.DoesNotContain(phone.Device.Log.Entries, e => e.Message.StartsWith(ClientGameScreenController.NoScreenToUpdateError, StringComparison.Ordinal));
        // Both sides are cut to their last 12 characters, which still tell the four phases apart:
        // RoundAnnouncement gives "Announcement" and VoteAnswer gives ": VoteAnswer".
        var seen = phone.Device.Log.Entries.Where(e => e.Message.StartsWith("[PunchlineClientScreen.UpdateScreen] Got game phase: ", StringComparison.Ordinal)).Select(e => e.Message[^12..]).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => ("Got game phase: " + phases[i % phases.Length])[^12..]), seen);
    }
}
