/*
 * Checks how the host gives out places in a party: slot index, colour, icon and leadership on
 * joining, and what is freed on leaving. JoinPhone returns only once the phone's player exists on
 * both sides, so the host's registry can be read straight away. Leaving and refusal take several
 * frames, so those tests wait on a condition through RunUntilOrFail. Host.Players follows the
 * registry's order, which is by slot and not by time of joining.
 */
using Lounge.Party.Configuration;
using Lounge.Party.Players;
using Lounge.Framework.Core;

namespace Lounge.Tests.Party.Players;

public sealed class PartyJoinTests
{
    [Fact]
    public void Two_phones_get_indices_0_and_1_with_their_colours_distinct_icons_and_phone_0_leads()
    {
        using var rig = PartyRig.WithHost();
        var a = rig.JoinPhone("Ana");
        var b = rig.JoinPhone("Bruno");
        var players = rig.Host.Players;
        Assert.Equal([a.ClientId, b.ClientId], players.Select(p => p.ConnectionId));
        Assert.Equal([0, 1], players.Select(p => (int)p.PlayerIndex));
        // The slot index also picks the colour from the configuration: player 0 gets entry 0,
        // player 1 entry 1. Icons only have to differ.
        var colors = rig.Host.Run(() => AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey)!.PlayerColors!);
        Assert.Equal(colors[0], players[0].PlayerColor);
        Assert.Equal(colors[1], players[1].PlayerColor);
        Assert.NotEqual(players[0].PlayerIconAddress, players[1].PlayerIconAddress);
        Assert.Equal(["Ana", "Bruno"], players.Select(p => p.PlayerName));
        Assert.Equal([true, false], players.Select(p => p.IsLeader));
        Assert.All(players, p => Assert.True(p.IsMobile));

        // Each phone sees its own player only, with the host's values.
        Assert.Single(a.Players);
        Assert.Equal(players[0].PlayerIconAddress, a.Local!.PlayerIconAddress);
        Assert.True(a.Local.IsLeader);
        Assert.False(b.Local!.IsLeader);
        // The index on the phone is the host's value, not the phone's own count: Bruno sees one
        // player, yet his index is 1.
        Assert.Equal(1, b.Local.PlayerIndex);
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void When_phone_0_leaves_phone_1_leads_and_the_next_phone_takes_slot_0_and_may_take_its_icon()
    {
        using var rig = PartyRig.WithHost();
        var a = rig.JoinPhone("Ana");
        var b = rig.JoinPhone("Bruno");
        // Id and icon are read while phone 0 is still connected, because its player is gone from
        // the host's registry afterwards.
        var aId = a.ClientId;
        var aIcon = rig.Host.Player(aId).PlayerIconAddress!;
        var leaves = new List<int>();
        rig.Host.Run(() => rig.Host.Registry.OnPlayerLeave += p => leaves.Add(p.ConnectionId));

        a.Run(() => a.Net.Controller.StopClient());
        // Stopping the client only starts the leave; the host drops the player some frames later.
        rig.Harness.RunUntilOrFail(() => rig.Host.Players.Length == 1, "phone 0 unregistered");
        Assert.Equal([aId], leaves);
        var bOnHost = rig.Host.Players.Single();
        Assert.True(bOnHost.IsLeader);
        // The host has already moved the leadership; this second wait is for the flag to travel to
        // the phone.
        rig.Harness.RunUntilOrFail(() => b.Local!.IsLeader, "phone 1 told it leads");
        // The leaver's icon must be released, or the pool would shrink with each departure.
        Assert.DoesNotContain(aIcon, rig.Host.Registry.UsedPlayerIconAddresses);
        Assert.Single(rig.Host.Registry.UsedPlayerIconAddresses);

        var c = rig.JoinPhone("Caio");
        var cOnHost = rig.Host.Player(c.ClientId);
        // The newcomer fills the lowest gap, slot 0, but taking that slot does not take the lead
        // back from Bruno.
        Assert.Equal(0, cOnHost.PlayerIndex);
        Assert.False(cOnHost.IsLeader);
        Assert.NotEqual(bOnHost.PlayerIconAddress, cOnHost.PlayerIconAddress);
        // Caio joined last yet comes first, because the order follows the slot.
        Assert.Equal([c.ClientId, b.ClientId], rig.Host.Players.Select(p => p.ConnectionId));
        Assert.Equal(0, c.Local!.PlayerIndex);
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_ninth_phone_in_a_full_room_is_refused_and_kicked_and_takes_no_slot_colour_or_icon()
    {
        using var rig = PartyRig.WithHost();
        for (var i = 0; i < 8; i++) rig.JoinPhone("P" + i);
        // Copied to an array so that the later comparison is against the state before the ninth
        // phone, not against a live collection.
        var icons = rig.Host.Registry.UsedPlayerIconAddresses.ToArray();
        Assert.Equal(8, icons.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 8), rig.Host.Players.Select(p => (int)p.PlayerIndex));

        // AddPhone is used because JoinPhone waits for a registered player, which a refused phone
        // never gets.
        var ninth = rig.AddPhone("Nono");
        rig.Harness.RunUntilOrFail(() => rig.Host.Device.Log.Entries.Any(e => e.Message == NetworkPlayersController.FullError), "ninth phone refused");
        rig.Harness.RunUntilOrFail(() => !ninth.Net.IsClient, "ninth phone kicked");
        // Extra frames after the kick, so that a late registration would still be caught by the
        // asserts below.
        rig.Frames(10);
        Assert.Equal(8, rig.Host.Players.Length);
        Assert.Equal(icons, rig.Host.Registry.UsedPlayerIconAddresses);
        Assert.Null(ninth.Local);
        rig.Host.Device.AssertNoErrors(NetworkPlayersController.FullError);

        // The room still works: a slot freed by a leaver goes to the next phone.
        rig.Phones[3].Run(() => rig.Phones[3].Net.Controller.StopClient());
        // The phone that left joined fourth and held slot 3, the only gap, so the newcomer must
        // get 3 and not 8.
        var late = rig.JoinPhone("Late");
        Assert.Equal(3, rig.Host.Player(late.ClientId).PlayerIndex);
    }

    [Fact]
    public void The_host_loads_each_players_icon_picture_and_model_from_their_content_keys()
    {
        // Content has to be requested here because the rig adds the loader before it builds the
        // host's controllers.
        using var rig = PartyRig.WithHost(withContent: true);
        var a = rig.JoinPhone("Ana");
        var b = rig.JoinPhone("Bruno");
        var pa = rig.Host.Player(a.ClientId);
        var pb = rig.Host.Player(b.ClientId);
        // Pictures and models load after the join has finished, so the test waits for them instead
        // of reading them at once.
        rig.Harness.RunUntilOrFail(() => pa.PlayerIcon is not null && pb.PlayerIcon is not null && pa.PlayerModel is not null, "icons and models loaded");
        // Distinct icon addresses must lead to distinct pictures, not to one shared object.
        Assert.NotSame(pa.PlayerIcon, pb.PlayerIcon);
        Assert.True(pa.PlayerIcon!.Width >= 32);
        rig.Host.Device.AssertNoErrors();
    }
}
