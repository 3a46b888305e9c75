using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Platform.Eos.Sdk;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// One frame of the service protocol: a request (id above 0 wants a reply), a reply to a request id, or a notice
/// (id 0). The body is a JSON object whose shape the kind fixes; a relayed frame (see <see cref="EosFrameCodec"/>)
/// carries its message in <see cref="P2P"/> instead.
/// </summary>
internal sealed class EosEnvelope
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("kind")] public string? Kind { get; init; }
    [JsonPropertyName("result")] public int? Result { get; init; }
    [JsonPropertyName("body")] public JsonElement? Body { get; init; }

    [JsonIgnore] public EosP2PMessage? P2P { get; init; }

    [JsonIgnore] public Result ResultCode => (Result)(Result ?? (int)Eos.Sdk.Result.UnexpectedError);
}
