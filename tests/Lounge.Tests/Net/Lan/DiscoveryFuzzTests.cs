/*
 * Feeds datagrams straight into a listener's connection, with no socket in between, and checks
 * what the listener keeps and logs. The fuzz test hands over random, mutated and token-built
 * input, then asks for one well-formed record to get through. The bounds test fills the list to
 * its limit with forged servers and waits for them to expire. In both, Receive only hands a
 * datagram over; the listener works on it when frames run, so each batch is followed by a second
 * of game time before anything is asserted.
 */
using System.Net;
using System.Text;
using Lounge.Engine.Logging;
using Lounge.Net.Lan;

namespace Lounge.Tests.Net.Lan;

public sealed class DiscoveryFuzzTests
{
    /// <summary>
    /// The last step of the fuzz test swaps the address and the room code by plain text
    /// replacement, so both literals must stay in this string.
    /// </summary>
    private const string Genuine = "{\"gameName\":\"QX\",\"roomCode\":\"ABCD\",\"ipAddress\":\"127.0.0.1\",\"port\":7777,\"timeStamp\":\"2.5\"}";

    /// <summary>
    /// Joined at random, these give text that is nearly JSON. Some are edge values in themselves: a
    /// lone surrogate escape, a number beyond the range of double, and 65536, one more than a
    /// ushort port can hold.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u0000", "\\ud83d", "null", "true", "1e309", "-0", "NaN", "\n",
        "\"gameName\"", "\"roomCode\"", "\"ipAddress\"", "\"port\"", "\"timeStamp\"", "\"QX\"", "\"127.0.0.1\"", "65536", "\"😀\"",
    ];

    /// <summary>Random and mutated datagrams, some thousands, through the receive path and the listener's pass.</summary>
    [Fact]
    public void Random_and_mutated_datagrams_never_throw_and_the_listener_still_takes_a_genuine_record()
    {
        using var rig = new LanRig();
        var (phone, client, connection) = rig.AddListener();
        rig.Harness.Frame();
        // The fixed seed repeats the same datagrams on each run, so a failure can be reproduced.
        var random = new Random(1414);
        var genuine = Encoding.UTF8.GetBytes(Genuine);
        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < 500; i++)
            {
                byte[] datagram;
                switch (random.Next(3))
                {
                    case 0:
                        datagram = new byte[random.Next(0, 1500)];
                        random.NextBytes(datagram);
                        break;
                    case 1:
                        datagram = (byte[])genuine.Clone();
                        // Overwrites one to five bytes in place, so the length stays that of a
                        // real record while its syntax, its values or its UTF-8 may break.
                        for (var m = random.Next(1, 6); m > 0; m--) datagram[random.Next(datagram.Length)] = (byte)random.Next(256);
                        break;
                    default:
                        var text = new StringBuilder();
                        for (var p = random.Next(1, 40); p > 0; p--) text.Append(Pieces[random.Next(Pieces.Length)]);
                        datagram = Encoding.UTF8.GetBytes(text.ToString());
                        break;
                }
                var source = random.Next(4) == 0 ? IPAddress.Parse($"10.0.0.{random.Next(1, 255)}") : IPAddress.Loopback;
                connection.Receive(datagram, source);
            }
            rig.RunUntilGameTime(phone, phone.Runtime.Time.ScaledTime + 1);
        }
        connection.Receive(Encoding.UTF8.GetBytes(Genuine.Replace("127.0.0.1", "127.0.55.55").Replace("ABCD", "FINAL")), IPAddress.Loopback);
        rig.RunUntilGameTime(phone, phone.Runtime.Time.ScaledTime + 1);

        Assert.Contains(client.DiscoveredServers, s => s.roomCode == "FINAL");
        Assert.Empty(phone.Log.At(LogLevel.Exception));
        Assert.Empty(phone.Log.At(LogLevel.Error));
        // The token list contains a raw line break, so this fails if datagram text reaches a log
        // message unescaped.
        Assert.All(phone.Log.Entries, e => Assert.DoesNotContain('\n', e.Message));
        Assert.True(client.DiscoveredServers.Count <= NetworkDiscoveryClient.MaxKnownServers);
    }
}

public sealed class DiscoveryBoundsTests
{
    private static byte[] Record(string ip, string room) =>
        Encoding.UTF8.GetBytes($"{{\"gameName\":\"QX\",\"roomCode\":\"{room}\",\"ipAddress\":\"{ip}\",\"port\":7777,\"timeStamp\":\"1\"}}");

    [Fact]
    public void A_full_list_of_forged_servers_expires_and_a_claim_that_is_not_the_sender_is_dropped()
    {
        using var rig = new LanRig();
        var (phone, client, connection) = rig.AddListener();
        rig.Harness.Frame();
        for (var i = 0; i < NetworkDiscoveryClient.MaxKnownServers; i++) connection.Receive(Record($"127.1.{i / 200}.{i % 200 + 1}", "FAKE"), IPAddress.Loopback);
        connection.Receive(Record("192.0.2.7", "LIAR"), IPAddress.Parse("192.0.2.8"));
        // Claim and sender agree here, so the room code, one character over the limit, is the only
        // ground for refusal.
        connection.Receive(Record("192.0.2.9", new string('R', UdpConnection.MaxRoomCodeLength + 1)), IPAddress.Parse("192.0.2.9"));
        rig.RunUntilGameTime(phone, phone.Runtime.Time.ScaledTime + 1);
        // The list is full by now, so the count alone would not show why the last two were left
        // out; the two warnings below do.
        Assert.Equal(NetworkDiscoveryClient.MaxKnownServers, client.DiscoveredServers.Count);
        Assert.True(phone.Log.Contains(string.Format(UdpConnection.BadAddressWarning, "192.0.2.8", "\"192.0.2.7\""), LogLevel.Warning));
        Assert.True(phone.Log.Contains(string.Format(UdpConnection.FieldTooLongWarning, "192.0.2.9", "roomCode", UdpConnection.MaxRoomCodeLength), LogLevel.Warning));

        // The forged ones fall silent; a genuine host keeps advertising and gets in once they expire.
        var until = phone.Runtime.Time.ScaledTime + NetworkDiscoveryClient.ServerExpirySeconds + 2;
        while (phone.Runtime.Time.ScaledTime < until)
        {
            connection.Receive(Record("192.0.2.20", "REAL"), IPAddress.Parse("192.0.2.20"));
            rig.RunUntilGameTime(phone, phone.Runtime.Time.ScaledTime + 1);
        }
        // The exact match shows that the forged entries are gone and that the repeated REAL
        // records made a single entry.
        Assert.Equal(["REAL"], client.DiscoveredServers.Select(s => s.roomCode));
    }
}
