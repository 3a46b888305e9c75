namespace Lounge.Platform.Firebase;

public sealed class ConfigSettings
{
    /// <summary>How old fetched values may be before a fetch without a cache expiration asks the server again.</summary>
    public TimeSpan MinimumFetchInterval { get; set; } = TimeSpan.FromHours(12);
}
