/*
 * Forwards analytics calls to the static SingularSdk, keeping no state of its own.
 * TrackDesignEvent sends names and parameters exactly as it gets them; translation happens only in
 * TranslateEventName and TranslateParameters, which have to run beforehand. Empty user ids and
 * e-mails remove the stored value instead of sending an empty one.
 */
using Lounge.Platform.Attribution;
using Lounge.Services.Analytics;

namespace Lounge.Services.Singular;

/// <summary>
/// Analytics to the attribution SDK: events with their parameters, a few names translated to the vendor's
/// vocabulary (four-argument design events only), the tracking switch, the custom user id and the e-mail as a
/// global property. It takes no user properties.
/// </summary>
public sealed class SingularAnalyticsService : AbstractAnalyticsService
{
    public const string EmailProperty = "email";

    /// <summary>
    /// Matched exactly, case included. Both "login" and "login_error" become "sngLogin", so the
    /// translated name alone no longer tells them apart.
    /// </summary>
    private static readonly Dictionary<string, string> s_eventNames = new(StringComparer.Ordinal)
    {
        ["rate_app"] = "sng_rate",
        ["login"] = "sngLogin",
        ["login_error"] = "sngLogin",
        ["share"] = "sngShare",
        ["invite"] = "sngInvite",
    };

    private static readonly Dictionary<string, string> s_parameterNames = new(StringComparer.Ordinal)
    {
        ["success"] = "sngAttrSuccess",
        ["method"] = "sngAttrRegistrationMethod",
    };

    public override bool HasFullEventParametersSupport => true;

    public override bool RequiresParametersTranslation => true;

    /// <summary>
    /// A name without an entry passes through unchanged: "share" becomes "sngShare", "level_up"
    /// stays "level_up".
    /// </summary>
    public override string TranslateEventName(string eventName) => s_eventNames.GetValueOrDefault(eventName, eventName);

    /// <summary>
    /// Changes the caller's dictionary in place. The loop runs over the fixed name map, so removing
    /// and adding parameters does not disturb the enumeration.
    /// </summary>
    public override void TranslateParameters(Dictionary<string, object?> parameters)
    {
        foreach (var (from, to) in s_parameterNames)
            if (parameters.Remove(from, out var value)) parameters[to] = value;
    }

    public override void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        // Null and empty parameters both take the overload without parameters.
        if (parameters is not { Count: > 0 }) SingularSdk.Event(eventName);
        else SingularSdk.Event(eventName, parameters);
    }

    public override void SetDataCollectionStatus(bool enable)
    {
        if (enable) SingularSdk.ResumeAllTracking();
        else SingularSdk.StopAllTracking();
    }

    public override void SetUserId(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) SingularSdk.UnsetCustomUserId();
        else SingularSdk.SetCustomUserId(userId);
    }

    public override void SetEmail(string? email)
    {
        // Overriding lets a changed e-mail replace the one set earlier.
        if (string.IsNullOrEmpty(email)) SingularSdk.UnsetGlobalProperty(EmailProperty);
        else SingularSdk.SetGlobalProperty(EmailProperty, email, overrideExisting: true);
    }

    /// <summary>
    /// Acquisition events are not forwarded to the SDK.
    /// </summary>
    public override void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record) { }

    /// <summary>
    /// Shares one switch with SetDataCollectionStatus, so the later call wins: AnonymizeUser(false)
    /// resumes tracking even if it had been stopped there.
    /// </summary>
    public override void AnonymizeUser(bool anonymize) => SetDataCollectionStatus(!anonymize);
}
