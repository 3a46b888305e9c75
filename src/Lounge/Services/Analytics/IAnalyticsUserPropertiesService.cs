namespace Lounge.Services.Analytics;

/// <summary>An analytics service that accepts user properties.</summary>
public interface IAnalyticsUserPropertiesService
{
    void SetUserProperty(string name, object? value);

    /// <summary>Implementations call their own <see cref="SetUserProperty"/> for each entry.</summary>
    void SetUserProperties(IReadOnlyDictionary<string, object?> properties);
}
