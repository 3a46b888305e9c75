/*
 * Gives the keys of event parameters one shared spelling. The controller's dictionaries compare
 * keys ordinally, so a difference in case alone makes a separate parameter.
 */
namespace Lounge.Services.Analytics;

/// <summary>The framework's analytics parameter names.</summary>
public static class AnalyticsParameters
{
    public const string Status = "status";
    public const string Type = "type";
    public const string ClassType = "class_type";
    public const string ObjectName = "object_name";
    public const string Scene = "scene";
    /// <summary>
    /// TrackTimerEvent uses this key for TimeUnit.Milliseconds and the next one for
    /// TimeUnit.Seconds.
    /// </summary>
    public const string TimeMs = "time_ms";
    public const string TimeSeconds = "time_seconds";
    public const string TimeSinceStartupMs = "time_since_startup_ms";
    public const string ScreenName = "screen_name";
    /// <summary>
    /// Carries the milliseconds between the previous screen report and this one; for the first
    /// screen, since startup.
    /// </summary>
    public const string TimeMsLastScreen = "time_ms_last_screen";
    public const string PreviousScreenName = "previous_screen_name";
    /// <summary>
    /// The capital letter counts: "step" would be a second key beside this one.
    /// </summary>
    public const string Step = "Step";
    public const string Method = "method";
    public const string Success = "success";
    public const string Reason = "reason";
    public const string RegistrationMethod = "registration_method";
    public const string Owner = "owner";
    public const string ExceptionType = "exception_type";
    public const string UaCampaign = "ua_campaign";
    public const string UaMedium = "ua_medium";
    public const string UaSource = "ua_source";

    // These three are set when the class is first used, not compiled into callers.
    public static readonly string UaCampaignId = "ua_campaign_id";
    /// <summary>
    /// Being read at run time, it cannot serve where C# demands a constant, such as a case label or
    /// an attribute argument.
    /// </summary>
    public static readonly string UaCreativeId = "ua_creative_id";
    public static readonly string UaReferrerUserId = "ua_referrer_user_id";

    /// <summary>The value of <see cref="Type"/> for scene downloads and loads.</summary>
    public const string TypeScene = "Scene";
}
