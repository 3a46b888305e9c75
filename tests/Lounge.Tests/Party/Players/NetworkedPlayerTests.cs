/*
 * Checks what travels between a phone's player and its counterpart on the host, using a PartyRig
 * with a real host and phones over the in-process transport. Phones send name, buttons and sticks
 * to the host; the host writes index, colour, icon and leader flag back to the owner. Actions run
 * inside a device's Run, and rig.Frames then steps the devices so messages can arrive before the
 * asserts. Two tests work on NetWriter and NetReader alone, to pin the byte encoding those calls
 * rely on.
 */
using System.Numerics;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Tests.Party.Players;

public sealed class NetworkedPlayerTests
{
    [Fact]
    public void Name_buttons_and_both_sticks_reach_the_host_and_no_other_phone_sees_the_player()
    {
        using var rig = PartyRig.WithHost();
        var a = rig.JoinPhone("Ana");
        var b = rig.JoinPhone("Bruno");
        var seen = new List<(int, VirtualInputAction)>();
        var changes = new List<PlayerDataType>();
        var onHost = rig.Host.Player(a.ClientId);
        // The handlers are attached before the phone sends anything, so both lists are complete.
        rig.Host.Run(() =>
        {
            onHost.PlayerBehaviour!.OnPlayerInputActionChanged += (id, action) => seen.Add((id, action));
            rig.Host.Registry.OnPlayerDataChanged += (p, t) => { if (p == onHost) changes.Add(t); };
        });

        a.Run(() =>
        {
            // The same buttons are sent twice on purpose: repeated input is not filtered out, and
            // the host must raise the event for both.
            a.Registry.SetLocalPlayerVirtualInput(VirtualInputAction.Ok | VirtualInputAction.Up);
            a.Registry.SetLocalPlayerVirtualInput(VirtualInputAction.Ok | VirtualInputAction.Up);
            // (1, 1) has length 1.4142 and arrives scaled to 0.7071 on each axis. The second stick
            // already has length 1 and must arrive unchanged.
            a.Registry.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog1, new Vector2(1, 1));
            a.Registry.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog2, new Vector2(-0.6f, 0.8f));
            LocalPlayerProfileController.DoesInstanceExist()!.SetLocalPlayerName("Ana Maria");
        });
        // The phone keeps nothing locally: its values live on the host.
        Assert.Equal(VirtualInputAction.None, a.Local!.PlayerBehaviour!.PlayerInputAction);
        rig.Frames(3);

        // 17 is Up (1) plus Ok (16).
        Assert.Equal([(a.ClientId, (VirtualInputAction)17), (a.ClientId, (VirtualInputAction)17)], seen);
        Assert.Equal(0.7071f, onHost.PlayerBehaviour!.Analog1Input.X, 4);
        Assert.Equal(0.7071f, onHost.PlayerBehaviour.Analog1Input.Y, 4);
        Assert.Equal(new Vector2(-0.6f, 0.8f), onHost.PlayerBehaviour.Analog2Input);
        Assert.Equal("Ana Maria", onHost.PlayerName);
        // Buttons and sticks have their own path and must not raise the data event; just the
        // rename does.
        Assert.Equal([PlayerDataType.Name], changes);

        // The other phone observes only its own player object, and its player never learns Ana's name.
        Assert.Equal(1, b.Run(() => b.Net.Manager.ClientManager.Objects.Count));
        // Bruno's phone knows one player, so neither Ana's name nor her input can show up there.
        Assert.Equal(["Bruno"], b.Players.Select(p => p.PlayerName));
        Assert.Equal(VirtualInputAction.None, b.Local!.PlayerBehaviour!.PlayerInputAction);
        // Button presses on a host with no interface selected log this one error, which is
        // expected here; any other error fails the test.
        rig.Host.Device.AssertNoErrors(ServerInputController.NoSelectionError);
    }

    [Fact]
    public void The_host_writes_index_colour_icon_and_leader_flag_and_the_owner_receives_them()
    {
        using var rig = PartyRig.WithHost();
        var a = rig.JoinPhone("Ana");
        var onHost = rig.Host.Player(a.ClientId);
        Assert.Equal((onHost.PlayerIndex, onHost.PlayerIconAddress, onHost.IsLeader), (a.Local!.PlayerIndex, a.Local.PlayerIconAddress, a.Local.IsLeader));
        Assert.Equal(onHost.PlayerModelAddress, a.Local.PlayerModelAddress);
        Assert.StartsWith("Character_", onHost.PlayerModelAddress);
        // Colour components travel as whole hundredths, cut and not rounded: 0.333 becomes 33 and
        // arrives as 0.33. The phone's value is therefore compared with the truncated one, not
        // with the host's own.
        static byte Hundredths(float c) => (byte)(c * 100f);
        Assert.Equal(Hundredths(onHost.PlayerColor.X) / 100f, a.Local.PlayerColor.X);

        // The flag is cleared by hand although Ana is alone, to show that the host's write reaches
        // both the phone's player and its mini-game controller.
        rig.Host.Run(() => rig.Host.Registry.SetPlayerLeaderStatus(onHost, false));
        rig.Frames(3);
        Assert.False(a.Local.IsLeader);
        Assert.False(a.Run(() => Lounge.Party.MiniGame.Phone.ClientMiniGameController.DoesInstanceExist()!.IsLeader));
        // Refreshing picks a leader again, and the only player present has to get the flag back.
        rig.Host.Run(() => rig.Host.Registry.RefreshPlayersLeaderStatus());
        rig.Frames(3);
        Assert.True(a.Run(() => Lounge.Party.MiniGame.Phone.ClientMiniGameController.DoesInstanceExist()!.IsLeader));
    }

    [Fact]
    public void An_empty_nickname_names_the_player_DefaultPlayer()
    {
        using var rig = PartyRig.WithHost();
        // With no nickname the rig never calls SetLocalPlayerName, so the name seen on both sides
        // is the fallback.
        var a = rig.JoinPhone();
        Assert.Equal("DefaultPlayer", rig.Host.Player(a.ClientId).PlayerName);
        Assert.Equal("DefaultPlayer", a.Local!.PlayerName);
    }

    /// <summary>
    /// Ints are zigzag varints: 17 doubles to 34, which is 0x22, and Action8 (0x4000) doubles to
    /// 0x8000, which needs three bytes of seven bits each. Colours take one byte of hundredths per
    /// component, and vectors are little-endian floats, so 1 is 00 00 80 3F.
    /// </summary>
    public static TheoryData<string, Action<NetWriter>, byte[]> WireValues => new()
    {
        { "Ok and Up", w => w.WriteInt32((int)(VirtualInputAction.Ok | VirtualInputAction.Up)), [0x22] },
        { "Action8", w => w.WriteInt32((int)VirtualInputAction.Action8), [0x80, 0x80, 0x02] },
        { "colour", w => w.WriteColor(new Vector4(1, 0.5f, 0.25f, 1)), [100, 50, 25, 100] },
        { "stick", w => { w.WriteInt32((int)AnalogInputIndex.Analog2); w.WriteVector2(new Vector2(1, 0)); }, [0x02, 0, 0, 0x80, 0x3F, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(WireValues))]
    public void Call_arguments_travel_in_the_wire_encoding(string what, Action<NetWriter> write, byte[] bytes)
    {
        var w = new NetWriter();
        write(w);
        // The row's name is the failure message, so a mismatch shows which encoding changed.
        Assert.True(bytes.AsSpan().SequenceEqual(w.Written), what);
    }

    [Fact]
    public void A_colour_component_arrives_in_hundredths()
    {
        var w = new NetWriter();
        w.WriteColor(new Vector4(0.333f, 1, 0, 1));
        var r = new NetReader(w.Written);
        // The comparison has no tolerance: the reader must return exactly 33 / 100, not the 0.333
        // that was written.
        Assert.Equal(0.33f, r.ReadColor().X);
    }

    [Fact]
    public void A_phone_asked_for_an_advertisement_is_marked_watching_until_it_reports_back()
    {
        using var rig = PartyRig.WithHost();
        var a = rig.JoinPhone("Ana");
        var host = rig.Host;
        var changes = new List<(int, bool, float)>();
        var player = host.Player(a.ClientId);
        host.Run(() =>
        {
            var ads = Lounge.Services.Ads.ServerAdsController.DoesInstanceExist()!;
            ads.OnUserWatchingAdStatusChanged += (id, watching, timeout) => changes.Add((id, watching, timeout));
            // Ads are not enabled yet, so this first request must change nothing; the second one,
            // after the switch, does.
            player.PlayerBehaviour!.ShowInterstitialAdOnClient();
            Assert.Empty(changes);
            ads.AdsEnabled = true;
            player.PlayerBehaviour.ShowInterstitialAdOnClient();
        });
        // No frame has run since the request, so the phone cannot have answered and the watching
        // state is still visible.
        Assert.True(player.IsWatchingAd);
        Assert.False(player.IsReadyToPlay);
        // AdConnectionTimeout is a point in time, not a length; the allowance is its distance from
        // the start, 90.
        Assert.Equal(90f, player.AdConnectionTimeout - player.AdStartTime, 3);
        // The phone has no advertisement to show, so it reports back at once.
        rig.Harness.RunUntilOrFail(() => !player.IsWatchingAd, "the phone reported back");
        // Exactly one start and one end are reported, both for Ana's connection, and none for the
        // request made while ads were off.
        Assert.Equal([true, false], changes.Select(c => c.Item2));
        Assert.All(changes, c => Assert.Equal(a.ClientId, c.Item1));
    }
}
