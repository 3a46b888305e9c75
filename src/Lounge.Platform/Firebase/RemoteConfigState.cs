using System.Text.Json.Serialization;

namespace Lounge.Platform.Firebase;

/// <summary>What one installation's remote config keeps between runs: the fetched and active sets and the fetch info.</summary>
internal sealed class RemoteConfigState
{
    [JsonPropertyName("fetched")]
    public ValueSet? Fetched { get; set; }

    [JsonPropertyName("active")]
    public ValueSet? Active { get; set; }

    [JsonPropertyName("lastFetchStatus")]
    [JsonConverter(typeof(JsonStringEnumConverter<LastFetchStatus>))]
    public LastFetchStatus LastFetchStatus { get; set; } = LastFetchStatus.Failure;

    [JsonPropertyName("lastFetchFailureReason")]
    [JsonConverter(typeof(JsonStringEnumConverter<FetchFailureReason>))]
    public FetchFailureReason LastFetchFailureReason { get; set; } = FetchFailureReason.Invalid;

    [JsonPropertyName("throttledEndUtc")]
    public DateTime ThrottledEndUtc { get; set; } = DateTime.UnixEpoch;

    /// <summary>Times of the server fetches inside the quota window, oldest first.</summary>
    [JsonPropertyName("serverFetchesUtc")]
    public List<DateTime> ServerFetchesUtc { get; set; } = [];

    internal sealed class ValueSet
    {
        /// <summary>Tells one fetch from another, so activation knows whether the fetched set is new.</summary>
        [JsonPropertyName("fetchId")]
        public string FetchId { get; set; } = "";

        [JsonPropertyName("fetchTimeUtc")]
        public DateTime FetchTimeUtc { get; set; }

        [JsonPropertyName("values")]
        public Dictionary<string, string> Values { get; set; } = new(StringComparer.Ordinal);
    }
}
