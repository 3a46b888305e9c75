/*
 * Talks to a server on the loopback address in raw bytes. Frame puts a four-byte big-endian length
 * before the JSON text, Send writes whatever it is given, so broken or partial frames can be sent
 * too, and Read takes whole frames until one is not relayed.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Tests.Eos;

/// <summary>A client speaking the documented framing by hand.</summary>
internal sealed class RawClient : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;

    /// <summary>
    /// Binding to the from address with port 0 lets a test choose its source address while the
    /// system picks a free port.
    /// </summary>
    public RawClient(int port, string from = "127.0.0.1")
    {
        _tcp = new TcpClient(new IPEndPoint(IPAddress.Parse(from), 0)) { NoDelay = true };
        _tcp.Connect(IPAddress.Loopback, port);
        _stream = _tcp.GetStream();
        _stream.ReadTimeout = 5000;
    }

    public static byte[] Frame(string json)
    {
        var payload = Encoding.UTF8.GetBytes(json);
        // The length leaves out its own four bytes: "{}" becomes 0, 0, 0, 2 and then the two
        // characters.
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    public string Hello()
    {
        Send(Frame("""{"id":0,"kind":"hello","body":{"protocol":2}}"""));
        return Read();
    }

    public void Send(byte[] bytes) => _stream.Write(bytes);

    /// <summary>The next JSON frame's text; relayed frames (binary) before it are passed over.</summary>
    public string Read()
    {
        while (true)
        {
            var payload = ReadFrame();
            if (!EosFrameCodec.IsRelayed(payload)) return Encoding.UTF8.GetString(payload);
        }
    }

    public byte[] ReadFrame()
    {
        var header = new byte[4];
        _stream.ReadExactly(header);
        var payload = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
        _stream.ReadExactly(payload);
        return payload;
    }

    /// <summary>
    /// A read of 0 bytes is an orderly close. Waiting data gives false and costs one byte of the
    /// stream, so frames cannot be read reliably afterwards.
    /// </summary>
    public bool IsClosedByServer()
    {
        try
        {
            return _stream.Read(new byte[1]) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose() => _tcp.Dispose();
}
