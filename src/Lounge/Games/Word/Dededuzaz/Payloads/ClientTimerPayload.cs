using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>The phase clock started (true) or stopped, with the limit in seconds: {"p":true,"t":30.0}.</summary>
public record struct ClientTimerPayload
{
    [JsonInclude, JsonPropertyName("p"), JsonPropertyOrder(0)]
    private bool _status;

    [JsonInclude, JsonPropertyName("t"), JsonPropertyOrder(1)]
    private float _duration;

    public ClientTimerPayload(bool status, float duration)
    {
        _status = status;
        _duration = duration;
    }

    [JsonIgnore]
    public readonly bool Status => _status;

    [JsonIgnore]
    public readonly float Duration => _duration;
}
