/*
 * Runs the phone's customization screen against a host, with simulated clicks and drags on the
 * phones' own screens. One test follows a character and a colour choice from the phone to the
 * host's player data and checks that a colour held by another player is refused. The other watches
 * the character preview as the tab opens, the character changes, a finger drags across it and
 * another tab is chosen. Changes that cross between devices are awaited by running frames until a
 * condition holds, as they do not show up at once.
 */
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Phone;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Screens.Phone;

public sealed class CustomizationTests
{
    /// <summary>The leader's notice covers the middle of the screen until its OK.</summary>
    private static void DismissLeaderNotice(PhoneRig rig, RoomDevice leader)
    {
        // Goes through a real click on the OK button. Both tests need this before they click
        // anything else on the leader's phone, since the notice lies over the screen.
        rig.Click(leader, leader.Run(() => leader.Screens!.Main.LeaderDialog!.Transform.Find("LeaderDialogOk")!.GetComponent<RectTransform>()!));
        Assert.False(leader.Run(() => leader.Screens!.Main.LeaderDialog!.ActiveSelf));
    }

    [Fact]
    public void A_phone_picks_a_character_and_a_colour_the_host_takes_both_and_refuses_a_colour_another_player_holds()
    {
        using var rig = new PhoneRig(seed: 2301);
        var ana = rig.AddPhone();
        rig.Join(ana, "Ana");
        var bia = rig.AddPhone();
        rig.Join(bia, "Bia");
        DismissLeaderNotice(rig, ana);
        // The client id links the two sides: it is read on the phone and used to look up the same
        // player in the host's registry.
        int Id(RoomDevice p) => p.Run(() => p.Stack.Manager.ClientManager.Connection.ClientId);
        PlayerData OnHost(RoomDevice p) => rig.Host.Run(() => rig.Host.Registry.GetPlayer(Id(p))!);

        // Ana's customization tab: the list has every character of the catalogue.
        rig.Click(ana, ana.Run(() => ana.Screens!.Main.CustomizationToggle!.RectTransform));
        var items = ana.Run(() => ana.Screens!.Customization.Items.Values.ToArray());
        Assert.True(items.Length >= 2);
        // Must differ from the current character, or the wait below would succeed before the click
        // had any effect. This is why at least two items are required.
        var pick = items.First(i => i.ModelAddress != ana.Run(() => ana.Registry.GetLocalPlayer()!.PlayerModelAddress));
        rig.Click(ana, ana.Run(() => pick.RectTransform));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => OnHost(ana).PlayerModelAddress) == pick.ModelAddress, "Ana's character on the host");
        // The host has the choice by now; these frames give the phone time to settle before its
        // own toggle is checked.
        rig.Harness.RunFrames(5);
        Assert.True(ana.Run(() => pick.IsOn));

        // Ana takes a free colour; Bia asks for Ana's colour and the host refuses it.
        var colours = ana.Run(() => ana.Screens!.Customization.Transform.Find("Colors")!);
        var bianca = rig.Host.Run(() => OnHost(bia).PlayerColor);
        var anaBefore = rig.Host.Run(() => OnHost(ana).PlayerColor);
        // Finds a palette index whose colour is neither Ana's nor Bia's. Bytes are scaled to 0..1
        // first, and the squared distance of 1e-3, about 0.03 in colour space, keeps rounding from
        // counting as a difference.
        var free = Enumerable.Range(0, 8).First(i =>
        {
            var c = Lounge.UI.Theme.PlayerColors.Get(i);
            var v = new System.Numerics.Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1);
            return System.Numerics.Vector4.DistanceSquared(v, anaBefore) > 1e-3f && System.Numerics.Vector4.DistanceSquared(v, bianca) > 1e-3f;
        });
        // Relies on the children of "Colors" being in palette order, so the index found above
        // picks the matching swatch.
        rig.Click(ana, ana.Run(() => (RectTransform)colours.GetChild(free)));
        rig.Harness.RunUntilOrFail(() => System.Numerics.Vector4.DistanceSquared(rig.Host.Run(() => OnHost(ana).PlayerColor), anaBefore) > 1e-3f, "Ana's colour on the host");
        var anaColour = rig.Host.Run(() => OnHost(ana).PlayerColor);

        rig.SettleOverlays();
        rig.Click(bia, bia.Run(() => bia.Screens!.Main.CustomizationToggle!.RectTransform));
        // The same swatch index as before, which Ana now holds.
        rig.Click(bia, bia.Run(() => (RectTransform)bia.Screens!.Customization.Transform.Find("Colors")!.GetChild(free)));
        // A refusal changes nothing that could be awaited, so a fixed number of frames passes
        // instead. The log entry checked at the end shows that the request did reach the host and
        // was turned down, rather than lost.
        rig.Harness.RunFrames(20);
        Assert.Equal(bianca, rig.Host.Run(() => OnHost(bia).PlayerColor));
        Assert.Equal(anaColour, rig.Host.Run(() => OnHost(ana).PlayerColor));
        Assert.Contains(rig.Host.Device.Log.Entries, e => e.Message.Contains("the colour is not one of the configuration's free colours"));
    }

    [Fact]
    public void The_look_tab_shows_the_players_own_character_and_follows_its_pick()
    {
        using var rig = new PhoneRig(seed: 2302);
        var ana = rig.AddPhone();
        rig.Join(ana, "Ana");
        DismissLeaderNotice(rig, ana);
        var display = ana.Run(() => ana.Screens!.Main.CharacterDisplay!);
        // Gives null unless a preview model exists and is active in the hierarchy, so a hidden
        // model counts as not shown.
        string? Shown() => ana.Run(() => display.CurrentPreviewModel is { ActiveInHierarchy: true } m ? m.Name : null);
        string? Own() => ana.Run(() => ana.Registry.GetLocalPlayer()!.PlayerModel?.Name);

        rig.Click(ana, ana.Run(() => ana.Screens!.Main.CustomizationToggle!.RectTransform));
        rig.Harness.RunUntilOrFail(() => Own() is not null && Shown() is not null, "Ana's character in the preview");
        // Compared as a prefix, so the preview model's name may carry something after the player's
        // own model name.
        Assert.StartsWith(Own()!, Shown());
        Assert.True(ana.Run(() => display.pivot!.ActiveInHierarchy));

        // Ana picks another character: the preview becomes it.
        var items = ana.Run(() => ana.Screens!.Customization.Items.Values.ToArray());
        var pick = items.First(i => i.ModelAddress != ana.Run(() => ana.Registry.GetLocalPlayer()!.PlayerModelAddress));
        rig.Click(ana, ana.Run(() => pick.RectTransform));
        // Waits for the address and the model names together, because a new address alone does not
        // show that the preview has been swapped.
        rig.Harness.RunUntilOrFail(() => ana.Run(() => ana.Registry.GetLocalPlayer()!.PlayerModelAddress) == pick.ModelAddress && Own() is { } own && Shown() is { } shown && shown.StartsWith(own, StringComparison.Ordinal), "Ana's new character in the preview");
        // A finger dragged sideways over the preview turns the model.
        var area = ana.Run(() => (RectTransform)ana.Screens!.Main.CustomizationScreen!.Transform.Parent!.Find("CharacterPreview")!);
        var start = ana.Run(() => RectTransformUtility.ScreenPointToInput(area.GetWorldRect().Center, ana.Device.Runtime.Facts.ScreenHeight));
        var input = ana.Device.Runtime.Input;
        // The press gets a frame of its own before the pointer moves 120 units sideways, so the
        // movement is seen as a drag and not as a press at the new place.
        input.SetPointer(Lounge.Engine.Input.InputState.MousePointerId, start, true);
        rig.Harness.Frame();
        input.SetPointer(Lounge.Engine.Input.InputState.MousePointerId, start + new System.Numerics.Vector2(120, 0), true);
        rig.Harness.RunFrames(2);
        input.SetPointer(Lounge.Engine.Input.InputState.MousePointerId, start + new System.Numerics.Vector2(120, 0), false);
        rig.Harness.Frame();
        // Checks that the container has turned at all, not by what angle.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, ana.Run(() => display.CharacterModelContainer!.LocalRotation));

        // The settings tab hides the preview.
        rig.Click(ana, ana.Run(() => ana.Screens!.Main.ConfigurationToggle!.RectTransform));
        Assert.False(ana.Run(() => display.pivot!.ActiveInHierarchy));
    }
}
