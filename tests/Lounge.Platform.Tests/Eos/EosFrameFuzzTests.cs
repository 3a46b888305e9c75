/*
 * Feeds damaged frames to the EOS service along two paths: straight through EosWire.Decode and
 * Handle, then over loopback TCP to a running EosSocketServer. Both paths share one service and
 * one seeded Random, so the order of the loops decides which inputs each gets. The server's log is
 * gathered in a concurrent queue and checked at the end, after a well-behaved client has shown
 * that the service still answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
namespace Lounge.Platform.Tests.Eos;

public sealed class EosFrameFuzzTests
{
    private const string Hello = """{"id":0,"kind":"hello","body":{"protocol":2}}""";

    /// <summary>
    /// Well-formed frames that the mutations start from. They must not be empty, because Mutate
    /// indexes into their bytes.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"id":1,"kind":"connect.login","body":{"type":10,"token":"t","displayName":"Player"}}""",
        """{"id":2,"kind":"lobby.create","body":{"localUserId":"x","maxMembers":8,"permission":0,"bucketId":"ALL","lobbyId":"ABCD"}}""",
        """{"id":3,"kind":"lobby.update","body":{"localUserId":"x","lobbyId":"ABCD","attributes":[{"key":"k","visibility":0,"string":"v"}]}}""",
        """{"id":0,"kind":"p2p.send","body":{"from":"a","to":"b","socket":"ZNET","channel":0,"data":"AQI="}}""",
        """{"id":4,"kind":"connect.create_user","body":{"continuanceToken":"zz"}}""",
        """{"id":0,"kind":"ping","body":{}}""",
    ];

    /// <summary>
    /// Picks one of four kinds of damage with equal odds. It draws only from the given Random, so a
    /// fixed seed gives the same frames again.
    /// </summary>
    private static byte[] Mutate(Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(Seeds[random.Next(Seeds.Length)]);
        switch (random.Next(4))
        {
            case 0:
                var noise = new byte[random.Next(1, 400)];
                random.NextBytes(noise);
                return noise;
            case 1:
                // Overwrites one to seven bytes. Positions may repeat and a new byte may equal the
                // old one, so a frame can come out unchanged.
                for (var m = random.Next(1, 8); m > 0; m--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 2:
                // The upper bound is exclusive, so at least the final brace is cut off and the
                // JSON is left incomplete.
                return bytes[..random.Next(1, bytes.Length)];
            default:
                var text = Encoding.UTF8.GetString(bytes);
                var at = random.Next(text.Length);
                // Inserts either deeply nested arrays or a line break, the escape text of a lone
                // surrogate and a NUL. The seeds are plain ASCII, so a cut at any character is
                // also a cut between bytes.
                return Encoding.UTF8.GetBytes(text[..at] + (random.Next(2) == 0 ? "{\"a\":[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]}" : "\n\\ud800\u0000") + text[at..]);
        }
    }

    /// <summary>Some thousands of mutated frames to the service's frame reader, and some over its socket.</summary>
    [Fact]
    public void Random_and_mutated_frames_never_throw_past_the_reader_and_the_service_keeps_serving()
    {
        var service = new EosService();
        var log = new ConcurrentQueue<string>();
        using var server = new EosSocketServer(service, new EosSocketServerOptions { BindAddress = IPAddress.Loopback, Port = 0, Log = log.Enqueue });
        server.Start();
        var random = new Random(1415);
        var session = service.OpenSession(_ => { });
        for (var i = 0; i < 4000; i++)
        {
            var frame = Mutate(random);
            try
            {
                var envelope = EosWire.Decode(frame);
                service.Handle(session, envelope);
            }
            catch (EosProtocolException)
            {
                // What the reader turns into a closed client.
            }
        }
        for (var i = 0; i < 150; i++)
        {
            using var hostile = new RawClient(server.LocalEndPoint.Port);
            // About half of the clients complete the handshake, so damaged frames arrive both as
            // the first message and after a valid hello.
            if (random.Next(2) == 0) hostile.Hello();
            // GetString turns invalid UTF-8 into replacement characters, so raw broken bytes are
            // covered by the loop above and not by this one.
            hostile.Send(RawClient.Frame(Encoding.UTF8.GetString(Mutate(random))));
        }

        // An escaped line break in a frame's text must not start a line of its own in the log.
        using (var forger = new RawClient(server.LocalEndPoint.Port))
        {
            // In a raw string the \n stays a backslash and an n, which only JSON decoding turns
            // into a line break.
            forger.Send(RawClient.Frame("""{"id":0,"kind":"x\n[ 1.000] ERROR forged","body":{}}"""));
            Assert.True(forger.IsClosedByServer());
        }
        // The log entry can arrive after the client has seen the close, so the test polls for up
        // to five seconds.
        Assert.True(SpinWait.SpinUntil(() => log.Any(l => l.Contains("forged", StringComparison.Ordinal)), 5000));

        using var good = new RawClient(server.LocalEndPoint.Port);
        Assert.Equal("""{"id":0,"kind":"reply","result":0,"body":{"protocol":2}}""", good.Hello());
        good.Send(RawClient.Frame("""{"id":9,"kind":"connect.login","body":{"type":10,"token":"device","displayName":"Player"}}"""));
        Assert.Contains("\"result\":3", good.Read());
        Assert.DoesNotContain(log, l => l.Contains("internal error", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains('\n') || l.Contains('\r'));
        // The decoded line break must be logged in its escaped form, as a backslash and an n.
        Assert.Contains(log, l => l.Contains("expected hello, got \"x\\n[ 1.000] ERROR forged\"", StringComparison.Ordinal));
    }
}
