using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Phone;

namespace Lounge.Tests.Screens.Phone;

public sealed class CustomizationTests
{
    [Fact]
    public void A_phone_picks_a_character_and_a_colour_the_host_takes_both_and_refuses_a_colour_another_player_holds()
    {
        using var rig = new PhoneRig(seed: 2301);
        var ana = rig.AddPhone();
        rig.Join(ana, "Ana");
        var bia = rig.AddPhone();
        rig.Join(bia, "Bia");
        int Id(RoomDevice p) => p.Run(() => p.Stack.Manager.ClientManager.Connection.ClientId);
        PlayerData OnHost(RoomDevice p) => rig.Host.Run(() => rig.Host.Registry.GetPlayer(Id(p))!);

        // Ana's customization tab: the list has every character of the catalogue.
        rig.Click(ana, ana.Run(() => ana.Screens!.Main.CustomizationToggle!.RectTransform));
        var items = ana.Run(() => ana.Screens!.Customization.Items.Values.ToArray());
        Assert.True(items.Length >= 2);
        var pick = items.First(i => i.ModelAddress != ana.Run(() => ana.Registry.GetLocalPlayer()!.PlayerModelAddress));
        rig.Click(ana, ana.Run(() => pick.RectTransform));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => OnHost(ana).PlayerModelAddress) == pick.ModelAddress, "Ana's character on the host");
        rig.Harness.RunFrames(5);
        Assert.True(ana.Run(() => pick.IsOn));

        // Ana takes a free colour; Bia asks for Ana's colour and the host refuses it.
        var colours = ana.Run(() => ana.Screens!.Customization.Transform.Find("Colors")!);
        var bianca = rig.Host.Run(() => OnHost(bia).PlayerColor);
        var anaBefore = rig.Host.Run(() => OnHost(ana).PlayerColor);
        var free = Enumerable.Range(0, 8).First(i =>
        {
            var c = Lounge.Screens.Theme.PlayerColors.Get(i);
            var v = new System.Numerics.Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1);
            return System.Numerics.Vector4.DistanceSquared(v, anaBefore) > 1e-3f && System.Numerics.Vector4.DistanceSquared(v, bianca) > 1e-3f;
        });
        rig.Click(ana, ana.Run(() => (RectTransform)colours.GetChild(free)));
        rig.Harness.RunUntilOrFail(() => System.Numerics.Vector4.DistanceSquared(rig.Host.Run(() => OnHost(ana).PlayerColor), anaBefore) > 1e-3f, "Ana's colour on the host");
        var anaColour = rig.Host.Run(() => OnHost(ana).PlayerColor);

        rig.SettleOverlays();
        rig.Click(bia, bia.Run(() => bia.Screens!.Main.CustomizationToggle!.RectTransform));
        rig.Click(bia, bia.Run(() => (RectTransform)bia.Screens!.Customization.Transform.Find("Colors")!.GetChild(free)));
        rig.Harness.RunFrames(20);
        Assert.Equal(bianca, rig.Host.Run(() => OnHost(bia).PlayerColor));
        Assert.Equal(anaColour, rig.Host.Run(() => OnHost(ana).PlayerColor));
        Assert.Contains(rig.Host.Device.Log.Entries, e => e.Message.Contains("the colour is not one of the configuration's free colours"));
    }
}
