using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Sdk;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// Encoding of the service protocol: each frame is a 4-byte big-endian length followed by that many bytes of UTF-8
/// JSON holding one <see cref="EosEnvelope"/>, or a relayed frame in the binary form of <see cref="EosFrameCodec"/>.
/// The in-process backend encodes and decodes every frame too, so every flow test also covers the wire form.
/// </summary>
internal static class EosWire
{
    /// <summary>
    /// What both ends speak, said in the hello: 1 carried relayed frames as JSON with Base64 data, 2 carries them in
    /// the binary form. A peer of another version is refused in the hello's reply, before any relayed frame.
    /// </summary>
    public const int ProtocolVersion = 2;
    public const int DefaultMaxFrameBytes = 1 << 20;
    public const int MaxKindLength = 64;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General)
    {
        MaxDepth = 16,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Build-time metadata for the protocol's own types; reflection for any other body.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(EosWireJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static EosEnvelope Request(long id, string kind, object body) => body is EosP2PMessage message
        ? new() { Id = id, Kind = kind, P2P = message }
        : new() { Id = id, Kind = kind, Body = JsonSerializer.SerializeToElement(body, body.GetType(), Json) };

    public static EosEnvelope Notice(string kind, object body) => Request(0, kind, body);

    public static EosEnvelope Reply(long id, Result result, object? body = null) => new()
    {
        Id = id,
        Kind = EosKinds.Reply,
        Result = (int)result,
        Body = body is null ? null : JsonSerializer.SerializeToElement(body, body.GetType(), Json),
    };

    /// <summary>The JSON form of a frame; a relayed message goes in its body.</summary>
    public static byte[] Encode(EosEnvelope envelope) => JsonSerializer.SerializeToUtf8Bytes(
        envelope.P2P is { } message
            ? new EosEnvelope { Id = envelope.Id, Kind = envelope.Kind, Result = envelope.Result, Body = JsonSerializer.SerializeToElement(message, Json) }
            : envelope,
        Json);

    /// <summary>The relayed message of a frame, binary or JSON; a missing or mistyped one throws <see cref="EosProtocolException"/>.</summary>
    public static EosP2PMessage P2P(EosEnvelope envelope) => envelope.P2P ?? Body<EosP2PMessage>(envelope);

    /// <summary>Reads one frame's JSON; anything but a well-formed envelope throws <see cref="EosProtocolException"/>.</summary>
    public static EosEnvelope Decode(ReadOnlySpan<byte> json)
    {
        EosEnvelope? envelope;
        try
        {
            envelope = JsonSerializer.Deserialize<EosEnvelope>(json, Json);
        }
        catch (JsonException e)
        {
            throw new EosProtocolException("frame is not a JSON envelope: " + LogText.Quote(e.Message), e);
        }
        if (envelope is null) throw new EosProtocolException("frame is null");
        if (envelope.Id < 0) throw new EosProtocolException("frame id is negative");
        if (string.IsNullOrEmpty(envelope.Kind) || envelope.Kind.Length > MaxKindLength) throw new EosProtocolException("frame kind is missing or too long");
        if (envelope.Body is { } body && body.ValueKind != JsonValueKind.Object) throw new EosProtocolException("frame body is not an object");
        return envelope;
    }

    /// <summary>Round trip through the encoding, as the in-process backend passes every frame.</summary>
    public static EosEnvelope Pass(EosEnvelope envelope) => Decode(Encode(envelope));

    /// <summary>The body of a frame as <typeparamref name="T"/>; a missing or mistyped body throws <see cref="EosProtocolException"/>.</summary>
    public static T Body<T>(EosEnvelope envelope) where T : class
    {
        if (envelope.Body is not { } body) throw new EosProtocolException($"frame {LogText.Quote(envelope.Kind)} has no body");
        try
        {
            return body.Deserialize<T>(Json) ?? throw new EosProtocolException($"frame {LogText.Quote(envelope.Kind)} has a null body");
        }
        catch (JsonException e)
        {
            throw new EosProtocolException($"frame {LogText.Quote(envelope.Kind)} has a malformed body: {LogText.Quote(e.Message)}", e);
        }
    }

    /// <summary>The body of a reply, or null when it is absent or unreadable (a failed answer may carry none).</summary>
    public static T? TryBody<T>(JsonElement? body) where T : class
    {
        if (body is not { ValueKind: JsonValueKind.Object } element) return null;
        try
        {
            return element.Deserialize<T>(Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
