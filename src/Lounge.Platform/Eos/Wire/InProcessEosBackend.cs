using Lounge.Engine.Logging;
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

        public Link(EosService service, IEosLinkEvents events)
        {
            _service = service;
            _session = service.OpenSession(notice =>
            {
                if (_server.PassTo(_device, notice) is { } passed) events.OnEnvelope(passed);
            });
            Events = events;
        }

        private IEosLinkEvents Events { get; }

        public override bool CanLoseReplies => false;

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
