/*
 * Checks what a phone shows when it leaves a room or when the lead passes to another player. The
 * first test follows the character preview through the room's tabs, the join screen, the
 * onboarding, the credits and a second join. The second moves the lead from Ana to Bia in two ways
 * and compares both phones afterwards. Both use PreviewShown to read the preview and Leave to go
 * back to the join screen, and both end by asserting that the phones logged no errors.
 */
using Lounge.Engine;
using Lounge.Screens.Phone;

namespace Lounge.Tests.Screens.Phone;

public sealed class LeavingAndLeadTests
{
    /// <summary>
    /// ActiveInHierarchy is false as soon as the pivot or one of its parents is inactive, so hiding
    /// a parent counts as hiding the preview.
    /// </summary>
    private static bool PreviewShown(RoomDevice phone) => phone.Run(() => phone.Screens!.Main.CharacterDisplay!.pivot!.ActiveInHierarchy);

    /// <summary>
    /// Calls the confirm handler directly, which skips the leave question. It returns once the join
    /// screen is visible and the overlays have settled, so callers can click straight away.
    /// </summary>
    private static void Leave(PhoneRig rig, RoomDevice phone)
    {
        phone.Run(() => phone.Screens!.Main.OnExitLobbyConfirmPressed());
        rig.Harness.RunUntilOrFail(() => phone.Run(() => phone.Screens!.Home.ScreenIsVisible), "the join screen back");
        rig.SettleOverlays();
    }

    [Fact]
    public void The_character_preview_shows_only_in_the_room_and_is_gone_on_the_join_screen_the_onboarding_and_the_credits()
    {
        using var rig = new PhoneRig(seed: 3101);
        var phone = rig.AddPhone();
        var s = phone.Screens!;
        rig.Join(phone, "Ana");

        // In the room: the Look tab shows it; the settings tab does not.
        rig.Click(phone, phone.Run(() => s.Main.CustomizationToggle!.RectTransform));
        Assert.True(PreviewShown(phone));
        rig.Click(phone, phone.Run(() => s.Main.ConfigurationToggle!.RectTransform));
        Assert.False(PreviewShown(phone));
        // Goes back to the Look tab so that the room is left with the preview up. Left from the
        // settings tab, the check after Leave would pass without proving anything.
        rig.Click(phone, phone.Run(() => s.Main.CustomizationToggle!.RectTransform));
        Assert.True(PreviewShown(phone));

        // Left from the Look tab: not on the join screen, nor over the onboarding or the credits opened from it.
        Leave(rig, phone);
        Assert.False(PreviewShown(phone));
        phone.Run(() => s.Home.OnButtonClick_OpenHelp());
        rig.Harness.RunFrames(3);
        Assert.True(phone.Run(() => s.Onboarding.ScreenIsVisible));
        Assert.False(PreviewShown(phone));
        // The help button opened the onboarding over the join screen; it has to be finished before
        // the credits can be opened from there.
        rig.FinishOnboarding(phone);
        phone.Run(() => s.Home.OnButtonClick_OpenCreditsScreen());
        rig.Harness.RunFrames(3);
        Assert.True(phone.Run(() => s.Credits.ScreenIsVisible));
        Assert.False(PreviewShown(phone));
        // The credits are closed first, since the code is typed into the form beneath them.
        phone.Run(() => s.Credits.SetScreenState(false));

        // Back in a room it shows again on the Look tab the phone starts on.
        PhoneRig.Type(rig.Harness, phone.Device, phone.Run(() => s.Home.GameCodeInputField!), rig.Code);
        // Just the code was typed: the nickname from the first join is still in its field, which
        // is enough to enable Join.
        rig.Click(phone, phone.Run(() => s.Home.JoinGameButton!.RectTransform));
        rig.Harness.RunUntilOrFail(() => phone.Run(() => s.InRoomCanvas.Enabled), "the room again");
        rig.SettleOverlays();
        Assert.Equal(MobileMenuGroup.LeaderController, phone.Run(() => s.Main.ActiveMenuGroup));
        rig.Click(phone, phone.Run(() => s.Main.CustomizationToggle!.RectTransform));
        Assert.True(PreviewShown(phone));
        phone.Device.AssertNoErrors();
    }

    /// <summary>
    /// LeaderLeaves takes Ana's phone out of the room; HostMovesIt changes the flags on the host
    /// while both phones stay connected.
    /// </summary>
    public enum LeadMove { LeaderLeaves, HostMovesIt }

    [Theory]
    [InlineData(LeadMove.LeaderLeaves)]
    [InlineData(LeadMove.HostMovesIt)]
    public void When_the_lead_moves_the_old_leaders_pad_closes_and_the_new_leaders_opens(LeadMove move)
    {
        using var rig = new PhoneRig(seed: 3102 + (int)move);
        var ana = rig.AddPhone();
        // Ana joins first and so holds the lead; Bia joins second and must start without it. The
        // order of the joins matters for the checks below.
        rig.Join(ana, "Ana");
        var bia = rig.AddPhone();
        rig.Join(bia, "Bia");
        Assert.True(ana.Run(() => ana.Screens!.Leader.ScreenIsVisible));
        Assert.False(bia.Run(() => bia.Screens!.Main.IsLeader));
        Assert.False(bia.Run(() => bia.Screens!.Leader.ScreenIsVisible));

        if (move == LeadMove.LeaderLeaves) Leave(rig, ana);
        else
            rig.Host.Run(() =>
            {
                var players = rig.Host.Registry.PlayersData.Values.ToArray();
                // Ana's flag is cleared before Bia's is set, in one Run, so the registry holds no
                // moment with two leaders.
                rig.Host.Registry.SetPlayerLeaderStatus(players.Single(p => p.PlayerName == "Ana"), false);
                rig.Host.Registry.SetPlayerLeaderStatus(players.Single(p => p.PlayerName == "Bia"), true);
            });
        // The lead reaches Bia's phone over the network, so the test waits for the flag and then
        // gives the screens four more frames to follow it.
        rig.Harness.RunUntilOrFail(() => bia.Run(() => bia.Screens!.Main.IsLeader), "Bia's phone told of the lead");
        rig.Harness.RunFrames(4);

        var b = bia.Screens!;
        Assert.Equal(MobileMenuGroup.LeaderController, bia.Run(() => b.Main.ActiveMenuGroup));
        Assert.True(bia.Run(() => b.Leader.ScreenIsVisible));
        Assert.True(bia.Run(() => b.Main.LeaderToggle!.GameObject.ActiveSelf));
        Assert.True(bia.Run(() => b.Main.LeaderFeedback!.ActiveSelf));

        var a = ana.Screens!;
        // These three hold for both moves: Ana's phone drops the flag, the tab and the badge
        // whether she left or was replaced.
        Assert.False(ana.Run(() => a.Main.IsLeader));
        Assert.False(ana.Run(() => a.Main.LeaderToggle!.GameObject.ActiveSelf));
        Assert.False(ana.Run(() => a.Main.LeaderFeedback!.ActiveSelf));
        if (move == LeadMove.LeaderLeaves)
        {
            // Back on the join screen the pad is closed: its QR key no longer opens the room's dialog.
            Assert.False(ana.Run(() => a.Leader.ScreenIsVisible));
            var input = ana.Device.Runtime.Input;
            // The key is held for two frames and then released, so that the input code has frames
            // in which to see both the press and the release.
            input.SetKey(Lounge.Engine.Input.Key.Q, true);
            rig.Harness.RunFrames(2);
            input.SetKey(Lounge.Engine.Input.Key.Q, false);
            rig.Harness.RunFrames(2);
            Assert.False(ana.Run(() => a.RoomQr.ScreenIsVisible));
        }
        else
        {
            // Still in the room: the pad stays up with its tab gone, and the game tab takes her to the others' view.
            Assert.Equal(MobileMenuGroup.LeaderController, ana.Run(() => a.Main.ActiveMenuGroup));
            // Losing the lead does not switch her tab by itself, so the click is what closes the
            // pad and brings up the preview.
            rig.Click(ana, ana.Run(() => a.Main.JoystickToggle!.RectTransform));
            Assert.False(ana.Run(() => a.Leader.ScreenIsVisible));
            Assert.True(PreviewShown(ana));
        }
        ana.Device.AssertNoErrors();
        bia.Device.AssertNoErrors();
    }
}
