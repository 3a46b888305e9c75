using System.Text.Json.Serialization;
using Lounge.Engine;

namespace Lounge.Services.Analytics;

/// <summary>The rating controller's content and the application's store identity, loaded from <see cref="AssetKey"/>.</summary>
public sealed class StoreRatingSettings : DataAsset
{
    public const string AssetKey = "live-ops/store-rating";

    /// <summary>Sessions needed before the first request.</summary>
    [JsonPropertyName("requiredSessionCount")]
    public int RequiredSessionCount { get; set; } = 3;

    /// <summary>The application's id at the Apple store.</summary>
    [JsonPropertyName("itunesAppId")]
    public string ItunesAppId { get; set; } = "";

    /// <summary>The application identifier the store pages name.</summary>
    [JsonPropertyName("applicationIdentifier")]
    public string ApplicationIdentifier { get; set; } = "";

    /// <summary>Games started before the party asks for a rating.</summary>
    [JsonPropertyName("gameStartedToAskReview")]
    public int GameStartedToAskReview { get; set; } = 1;

    /// <summary>Games finished before the party asks for a rating.</summary>
    [JsonPropertyName("gamesFinishedToAskReview")]
    public int GamesFinishedToAskReview { get; set; } = 1;
}
