/*
 * Joins a platform to an EosService by direct calls. Each Open makes a Link with its own session
 * and two codecs, one standing for each end. Requests and packets pass from the device codec to
 * the server codec and into the service; notices and packets return the other way and end in the
 * IEosLinkEvents callbacks.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Sdk.P2P;
using Lounge.Platform.Eos.Service;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// Reaches a service object in this process. Requests are served inside the call; the platform still answers in a
/// later frame. Every frame passes through the wire encoding.
/// </summary>
public sealed class InProcessEosBackend(EosService service) : EosBackend
{
    public EosService Service { get; } = service ?? throw new ArgumentNullException(nameof(service));

    internal override EosLink Open(IEosLinkEvents events) => new Link(Service, events);

    public override string ToString() => "the in-process service";

    private sealed class Link : EosLink
    {
        private readonly EosService _service;
        private readonly EosServiceSession _session;
        private readonly EosFrameCodec _device = new(line => Log.Warning("[EosPlatform] " + line));
        private readonly EosFrameCodec _server = new(line => Log.Warning("[EosService] " + line));

        // A packet's frame each way, each under its own lock while its data is read.
        private readonly byte[] _up = new byte[FrameBytes];
        private readonly byte[] _down = new byte[FrameBytes];

        /// <summary>
        /// The 1024 bytes beyond the largest packet leave room for the addresses and framing.
        /// </summary>
        private const int FrameBytes = 1024 + P2PInterface.MaxPacketSize;

        public Link(EosService service, IEosLinkEvents events)
        {
            _service = service;
            // Set before the session opens, because OnServerPacket reads it and may be called from
            // then on.
            Events = events;
            _session = service.OpenSession(notice =>
            {
                if (_server.PassTo(_device, notice) is { } passed) events.OnEnvelope(passed);
            }, OnServerPacket);
        }

        private void OnServerPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
        {
            lock (_down)
            {
                if (_server.PassPacketTo(_device, notice: true, from, to, socket, channel, data, _down, out var passed))
                    Events.OnPacket(passed.From, passed.To, passed.Socket, passed.Channel, _down.AsSpan(passed.DataStart, passed.DataLength));
            }
        }

        public override void SendPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
        {
            // Held through the service call, since the span handed over points into _up. A packet
            // coming back within that call is written to _down and so cannot overwrite it.
            lock (_up)
            {
                if (_device.PassPacketTo(_server, notice: false, from, to, socket, channel, data, _up, out var passed))
                    _service.HandlePacket(_session, passed.From, passed.To, passed.Socket, passed.Channel, _up.AsSpan(passed.DataStart, passed.DataLength));
            }
        }

        private IEosLinkEvents Events { get; }

        public override bool CanLoseReplies => false;

        /// <summary>
        /// The reply reaches OnEnvelope before this returns. The generation is always 0: the link
        /// keeps one session and never reconnects.
        /// </summary>
        public override long Send(EosEnvelope envelope)
        {
            if (_device.PassTo(_server, envelope) is not { } request) return 0;
            var reply = _service.Handle(_session, request);
            if (reply is not null) Events.OnEnvelope(EosWire.Pass(reply));
            return 0;
        }

        public override void Close() => _service.CloseSession(_session);
    }
}
