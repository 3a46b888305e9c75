/*
 * Checks that the host itself enforces the rules for player data, by sending it calls that the
 * phone's normal controllers would not produce. SendCall writes a raw packet straight to the
 * phone's transport, and Room wraps it with a host, two joined phones and the frames needed for
 * the call to arrive. Phones_are_not_trusted runs one named rule per row in a fresh room,
 * comparing the host's player with values noted before the call. The last test sends thousands of
 * calls before the host gets a frame and checks that only the final values count.
 */
using System.Numerics;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Tests.Party.Players;

/// <summary>Phones are not trusted: what a phone sends for its player is checked on the host.</summary>
public sealed class PhoneInputRulesTests
{
    /// <summary>
    /// The first byte of a packet, which marks it as a call on a networked object.
    /// </summary>
    private const byte RpcPacket = 7;

    /// <summary>Sends a server call of the networked player as raw bytes from a phone (any object id, any arguments).</summary>
    internal static void SendCall(PartyDevice phone, int objectId, byte rpcId, Action<NetWriter> args)
    {
        phone.Run(() =>
        {
            // The order of writes is the packet layout: kind, object id, a zero byte, call id,
            // then the arguments. Moving one shifts all that follows, and the host would read a
            // different call.
            var w = new NetWriter();
            w.WriteByte(RpcPacket);
            w.WriteInt32(objectId);
            w.WriteByte(0);
            w.WriteByte(rpcId);
            args(w);
            var transport = phone.Net.Manager.TransportManager.Transport!;
            transport.SendToServer(w.Written, Channel.Reliable);
            // Flushing sends the packet now; the phone itself need not run a frame first.
            transport.Flush();
        });
    }

    /// <summary>
    /// A is Ana in slot 0, who also leads, and B is Bruno in slot 1. The configuration is loaded on
    /// the host so that tests pick colours and icons from the same lists the host checks against.
    /// </summary>
    private sealed class Room : IDisposable
    {
        public Room()
        {
            Rig = PartyRig.WithHost();
            A = Rig.JoinPhone("Ana");
            B = Rig.JoinPhone("Bruno");
            Config = Rig.Host.Run(() => AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey)!);
        }

        public PartyRig Rig { get; }
        public PartyDevice A { get; }
        public PartyDevice B { get; }
        public GameConfigurationSO Config { get; }
        /// <summary>
        /// Looked up in the host's registry on each use, so it needs the phone to be still
        /// registered.
        /// </summary>
        public PlayerData AOnHost => Rig.Host.Player(A.ClientId);
        public PlayerData BOnHost => Rig.Host.Player(B.ClientId);
        /// <summary>
        /// The phone's local ConnectionId is what gets sent as the object id for calls on its own
        /// player.
        /// </summary>
        public int AObject => A.Local!.ConnectionId;
        public int BObject => B.Local!.ConnectionId;

        /// <summary>
        /// The call ids used in this class are 0 colour, 1 model, 2 icon, 4 name, 5 buttons, 6
        /// stick and 7 time-out. Passing objectId aims the call at another object while the sender
        /// stays the same.
        /// </summary>
        public void Call(byte rpcId, Action<NetWriter> args, bool fromB = false, int? objectId = null)
        {
            SendCall(fromB ? B : A, objectId ?? (fromB ? BObject : AObject), rpcId, args);
            Rig.Frames(3);
        }

        /// <summary>
        /// The choice depends on the icons in use at that moment, so it must be made before the
        /// call that takes the icon. First throws if none is free.
        /// </summary>
        public string FreeIcon() => Config.PlayerIcons!.Select(i => i.AssetGUID).First(i => !Rig.Host.Registry.UsedPlayerIconAddresses.Contains(i));

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The row text is both the test's display name and the switch key below, so the two must match
    /// letter for letter.
    /// </summary>
    [Theory]
    [InlineData("input bits outside the defined flags are ignored")]
    [InlineData("a stick longer than 1 is divided by its length")]
    [InlineData("a stick that is not a finite number rests")]
    [InlineData("a stick index other than 0 and 1 is ignored")]
    [InlineData("a name is trimmed and bounded to 24 characters")]
    [InlineData("control and format characters leave a name")]
    [InlineData("a colour outside the configuration is refused")]
    [InlineData("another player's colour is refused")]
    [InlineData("a free colour of the configuration is taken")]
    [InlineData("an icon outside the configuration is refused")]
    [InlineData("another player's icon is refused")]
    [InlineData("a free icon of the configuration is taken and the old one freed")]
    [InlineData("a model outside the customization catalogue is refused")]
    [InlineData("a model of the catalogue is taken")]
    [InlineData("a phone cannot change another connection's player")]
    [InlineData("a truncated call is dropped")]
    [InlineData("a phone's own time-out is refused")]
    public void Phones_are_not_trusted(string rule)
    {
        using var room = new Room();
        var host = room.Rig.Host;
        var a = room.AOnHost;
        // Noted before the call, so that a refusal can be shown as no change. The used icons are
        // copied because the registry's own collection may move on.
        var colorBefore = a.PlayerColor;
        var iconBefore = a.PlayerIconAddress;
        var usedBefore = host.Registry.UsedPlayerIconAddresses.ToArray();
        switch (rule)
        {
            case "input bits outside the defined flags are ignored":
                // 0x8011 holds Up (0x1), Ok (0x10) and one bit above Action8 (0x4000), and the
                // upper half is all ones. Only the two defined flags may remain; the call as a
                // whole is not rejected.
                room.Call(5, w => w.WriteInt32(unchecked((int)0xFFFF8011)));
                Assert.Equal(VirtualInputAction.Up | VirtualInputAction.Ok, a.PlayerBehaviour!.PlayerInputAction);
                break;
            case "a stick longer than 1 is divided by its length":
                // (3, 4) has length 5, so it becomes (0.6, 0.8): the direction is kept and the
                // length is 1.
                room.Call(6, w => { w.WriteInt32(0); w.WriteVector2(new Vector2(3, 4)); });
                Assert.Equal(new Vector2(0.6f, 0.8f), a.PlayerBehaviour!.Analog1Input);
                break;
            case "a stick that is not a finite number rests":
                // A valid position is sent first, so that zero afterwards proves the bad value
                // reset the stick and was not merely ignored.
                room.Call(6, w => { w.WriteInt32(1); w.WriteVector2(new Vector2(0.5f, 0.5f)); });
                room.Call(6, w => { w.WriteInt32(1); w.WriteVector2(new Vector2(float.NaN, float.PositiveInfinity)); });
                Assert.Equal(Vector2.Zero, a.PlayerBehaviour!.Analog2Input);
                break;
            case "a stick index other than 0 and 1 is ignored":
                // The only valid indices are 0 and 1; index 2 must not spill over into either
                // stick.
                room.Call(6, w => { w.WriteInt32(2); w.WriteVector2(new Vector2(0.5f, 0)); });
                Assert.Equal((Vector2.Zero, Vector2.Zero), (a.PlayerBehaviour!.Analog1Input, a.PlayerBehaviour.Analog2Input));
                break;
            case "a name is trimmed and bounded to 24 characters":
                // Trimming has to come before the cut: cutting first would spend three of the 24
                // characters on the leading spaces.
                room.Call(4, w => w.WriteString("   " + new string('x', 40) + "  "));
                Assert.Equal(new string('x', 24), a.PlayerName);
                break;
            case "control and format characters leave a name":
                // U+0007 and the line break are control characters and U+200B is a format
                // character; with the outer spaces gone too, "Ana" is left.
                room.Call(4, w => w.WriteString(" \u0007An\u200Ba\n "));
                Assert.Equal("Ana", a.PlayerName);
                break;
            case "a colour outside the configuration is refused":
                room.Call(0, w => w.WriteColor(new Vector4(0.5f, 0.5f, 0.5f, 1f)));
                Assert.Equal(colorBefore, a.PlayerColor);
                break;
            case "another player's colour is refused":
                // The colour is in the configuration but held by Bruno, so being listed is not
                // enough. It also travels in hundredths, so the host has to recognise it after
                // that truncation.
                room.Call(0, w => w.WriteColor(room.BOnHost.PlayerColor));
                Assert.Equal(colorBefore, a.PlayerColor);
                break;
            case "a free colour of the configuration is taken":
                // Entries 0 and 1 belong to the two players in the room, which leaves entry 5
                // free.
                var wanted = room.Config.PlayerColors![5];
                room.Call(0, w => w.WriteColor(wanted));
                static float OnWire(float c) => (byte)(c * 100f) / 100f;
                // The player ends up with the colour as it came off the wire, so each component is
                // expected in whole hundredths.
                Assert.Equal(new Vector4(OnWire(wanted.X), OnWire(wanted.Y), OnWire(wanted.Z), OnWire(wanted.W)), a.PlayerColor);
                break;
            case "an icon outside the configuration is refused":
                room.Call(2, w => w.WriteString("../../secret"));
                Assert.Equal(iconBefore, a.PlayerIconAddress);
                // A refused icon must leave the reservations alone as well: neither the new
                // address added nor the old one released.
                Assert.Equal(usedBefore, host.Registry.UsedPlayerIconAddresses);
                break;
            case "another player's icon is refused":
                room.Call(2, w => w.WriteString(room.BOnHost.PlayerIconAddress));
                Assert.Equal(iconBefore, a.PlayerIconAddress);
                Assert.Equal(usedBefore, host.Registry.UsedPlayerIconAddresses);
                break;
            case "a free icon of the configuration is taken and the old one freed":
                // Picked before the call; asking again afterwards would return a different icon.
                var free = room.FreeIcon();
                room.Call(2, w => w.WriteString(free));
                Assert.Equal(free, a.PlayerIconAddress);
                // Both sides are sorted because the order of reservations is no part of the rule;
                // what counts is that just Bruno's icon and the new one are held.
                Assert.Equal(new[] { room.BOnHost.PlayerIconAddress!, free }.Order(StringComparer.Ordinal), host.Registry.UsedPlayerIconAddresses.Order(StringComparer.Ordinal));
                Assert.DoesNotContain(iconBefore, host.Registry.UsedPlayerIconAddresses);
                // The host has changed already; this waits until the new address has travelled
                // back to its owner.
                room.Rig.Harness.RunUntilOrFail(() => room.A.Local!.PlayerIconAddress == free, "the phone sees its new icon");
                break;
            case "a model outside the customization catalogue is refused":
                var model = a.PlayerModelAddress;
                // The name has the usual "Character_" prefix, so it can only be refused by looking
                // it up in the catalogue.
                room.Call(1, w => w.WriteString("Character_Nope"));
                Assert.Equal(model, a.PlayerModelAddress);
                break;
            case "a model of the catalogue is taken":
                room.Call(1, w => w.WriteString("Character_Robot"));
                Assert.Equal("Character_Robot", a.PlayerModelAddress);
                break;
            case "a phone cannot change another connection's player":
                // Ana's phone sends both calls, aimed at Bruno's object. The id is asked from the
                // host because a phone sees no player object but its own.
                room.Call(5, w => w.WriteInt32((int)VirtualInputAction.Ok), objectId: host.Run(() => FindObjectIdOf(room, room.B.ClientId)));
                room.Call(4, w => w.WriteString("Mallory"), objectId: host.Run(() => FindObjectIdOf(room, room.B.ClientId)));
                Assert.Equal((VirtualInputAction.None, "Bruno"), (room.BOnHost.PlayerBehaviour!.PlayerInputAction, room.BOnHost.PlayerName));
                break;
            case "a truncated call is dropped":
                // The stick index is there but its vector is missing. The message must be dropped
                // whole, with a log entry and no half-applied stick.
                room.Call(6, w => w.WriteInt32(0));
                Assert.Equal(Vector2.Zero, a.PlayerBehaviour!.Analog1Input);
                Assert.Contains(host.Device.Log.Entries, e => e.Message.StartsWith("[ServerManager] Dropped a malformed message", StringComparison.Ordinal));
                break;
            case "a phone's own time-out is refused":
                // If the host accepted 600, Ana would outlast the 20 seconds stepped below; with
                // the default of 15 she is gone by then.
                room.Call(7, w => w.WriteUInt16(600));
                // Only the host steps: the phone is silent, and the default 15 s still ends its connection.
                for (var i = 0; i < 20; i++)
                {
                    // The clock moves one second per host step, 20 in total, and the phone gets no
                    // step in which it could send a sign of life.
                    room.Rig.Harness.Clock.Advance(1);
                    host.Device.Step();
                }
                Assert.Null(host.Run(() => host.Registry.GetPlayer(room.A.ClientId)));
                break;
            default:
                // A row without a matching case fails here instead of passing with nothing
                // checked.
                throw new ArgumentException(rule);
        }
        // Phone 0 leads, and this host shows no interface for its presses to select.
        host.Device.AssertNoErrors(ServerInputController.NoSelectionError);
    }

    /// <summary>The host's object id of a connection's networked player.</summary>
    private static int FindObjectIdOf(Room room, int clientId)
    {
        // The cast holds for players that joined by phone. Callers wrap this in the host's Run,
        // since it reads the registry.
        var behaviour = (MobilePlayerBehaviour)room.Rig.Host.Registry.GetPlayer(clientId)!.PlayerBehaviour!;
        return behaviour.NetworkPlayer!.ObjectId;
    }

    [Fact]
    public void A_flood_of_calls_keeps_the_last_values_and_creates_nothing_on_the_host()
    {
        using var room = new Room();
        var host = room.Rig.Host;
        // 4000 calls are queued before the host runs a frame, so they all reach it in one burst.
        for (var i = 0; i < 2000; i++)
        {
            var n = i;
            // The mask keeps the value within the 15 defined flag bits, so the host has nothing to
            // strip and the last value can be compared exactly.
            SendCall(room.A, room.AObject, 5, w => w.WriteInt32(n & 0x7FFF));
            SendCall(room.A, room.AObject, 4, w => w.WriteString(new string('n', 1000) + n));
        }
        room.Rig.Frames(3);
        // The last round has i = 1999, so that value must stand: calls are handled in order and
        // none after it overrides it.
        Assert.Equal((VirtualInputAction)(1999 & 0x7FFF), room.AOnHost.PlayerBehaviour!.PlayerInputAction);
        // Each name sent is over 1000 characters long, and the 24 character limit still holds
        // under load.
        Assert.Equal(24, room.AOnHost.PlayerName.Length);
        // Still two players and two reserved icons: repeated calls change existing players and add
        // nothing.
        Assert.Equal(2, host.Players.Length);
        Assert.Equal(2, host.Registry.UsedPlayerIconAddresses.Count);
        // Phone 0 leads, and this host shows no interface for its presses to select.
        host.Device.AssertNoErrors(ServerInputController.NoSelectionError);
    }
}
