using System.Text.Json.Nodes;

namespace Lounge.Platform.Firebase;

/// <summary>
/// Analytics of the current device. Every call is recorded as it arrives in the installation's
/// "analytics.jsonl"; a call the vendor would refuse (a name over its limits, Firebase unavailable) is recorded
/// with the reason under "dropped". While collection is switched off a call is recorded as dropped with its name
/// only: nothing it carried is kept. Nothing answers.
/// </summary>
public static class FirebaseAnalytics
{
    public const int MaxEventNameLength = 40;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;

    public const string EventScreenView = "screen_view";
    public const string ParameterScreenName = "screen_name";
    public const string EventCampaignDetails = "campaign_details";
    public const string ParameterSource = "source";
    public const string ParameterMedium = "medium";
    public const string ParameterCampaign = "campaign";
    public const string ParameterCampaignId = "campaign_id";
    public const string ParameterContent = "content";
    public const string ParameterAdNetworkClickID = "aclid";

    public static void LogEvent(string name) => LogEvent(name, []);

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "LogEvent")) return;
        var list = new JsonArray();
        foreach (var p in parameters ?? [])
        {
            list.Add(new JsonObject
            {
                ["name"] = p.Name,
                ["type"] = p.Kind,
                ["value"] = p.Value switch
                {
                    long l => JsonValue.Create(l),
                    double d => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    _ => JsonValue.Create((string)p.Value),
                },
            });
        }
        var dropped = Refusal(device)
            ?? (string.IsNullOrEmpty(name) ? "empty event name"
            : name.Length > MaxEventNameLength ? $"event name longer than {MaxEventNameLength} characters"
            : null);
        device.Analytics.Write("LogEvent", dropped, ("name", name), ("parameters", list));
    }

    /// <summary>Sets a user property; a null value clears it.</summary>
    public static void SetUserProperty(string name, string? property)
    {
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "SetUserProperty")) return;
        var dropped = Refusal(device)
            ?? (string.IsNullOrEmpty(name) ? "empty user property name"
            : name.Length > MaxUserPropertyNameLength ? $"user property name longer than {MaxUserPropertyNameLength} characters"
            : property is not null && property.Length > MaxUserPropertyValueLength ? $"user property value longer than {MaxUserPropertyValueLength} characters"
            : null);
        device.Analytics.Write("SetUserProperty", dropped, ("name", name), ("value", property));
    }

    /// <summary>Sets the analytics user id; null clears it.</summary>
    public static void SetUserId(string? userId)
    {
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "SetUserId")) return;
        device.Analytics.Write("SetUserId", Refusal(device), ("userId", userId));
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        var device = FirebaseDevice.Current;
        var dropped = device.UnavailableReason;
        if (dropped is null) device.AnalyticsCollectionEnabled = enabled;
        device.Analytics.Write("SetAnalyticsCollectionEnabled", dropped, ("enabled", enabled));
    }

    private static string? Refusal(FirebaseDevice device) => device.UnavailableReason;

    private static bool RefusedForConsent(FirebaseDevice device, string call)
    {
        if (device.UnavailableReason is not null || device.AnalyticsCollectionEnabled) return false;
        device.Analytics.Write(call, CollectionDisabled);
        return true;
    }

    internal const string CollectionDisabled = "analytics collection disabled";
}
