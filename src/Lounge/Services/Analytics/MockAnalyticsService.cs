/*
 * Stands in for an analytics backend by turning calls into log text. Events and screens pass
 * through Write, which lists their parameters under the first line; the other calls log directly.
 * One flag, set through SetDataCollectionStatus, is checked at the start of each data call, so a
 * consent change affects only later calls.
 */
using System.Globalization;
using System.Text;
using Lounge.Engine.Logging;
using Lounge.Framework.Validation;
namespace Lounge.Services.Analytics;

/// <summary>
/// Writes every analytics call to the log, one line per call. While data collection is off only the consent calls
/// are written: events, screens, steps, properties and user ids are not.
/// </summary>
public sealed class MockAnalyticsService : AbstractAnalyticsService, IAnalyticsUserPropertiesService
{
    public const int LongEventName = 40;
    public const string LongNameError = "[MockAnalyticsService.TrackDesignEvent] eventName is too long ({0}), double-check if it's ok: {1}";
    public const string ParametersHeader = "\nCurrent Analytics Parameters:";
    public const string ParameterLine = "- Key: {0}; Value: {1} ({2})\n";

    /// <summary>
    /// Shared by each Write call to avoid a new builder per event, so two calls must not overlap.
    /// </summary>
    private readonly StringBuilder _text = new();
    /// <summary>
    /// Starts false: data is logged until a consent call turns collection off.
    /// </summary>
    private bool _collectionOff;

    public override bool HasFullEventParametersSupport => true;

    public override void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (_collectionOff) return;
        // A name of 40 characters passes and one of 41 logs the error, but the event is still
        // written.
        if (eventName.Length > LongEventName) Log.Error(LongNameError, eventName.Length, eventName);
        Write("[MOCK_ANALYTICS] TrackDesignEvent(eventName:" + eventName + ")", parameters);
    }

    public override void TrackScreenOpened(string screenName, Dictionary<string, object?>? parameters)
    {
        if (_collectionOff) return;
        Write("[MOCK_ANALYTICS] TrackScreenOpened(screenName:" + screenName + ")", parameters);
        // The base class sees the screen only while collection is on, and after the log line.
        base.TrackScreenOpened(screenName, parameters);
    }

    public override void TrackTutorialStep(int step)
    {
        if (!_collectionOff) Log.Info("[MOCK_ANALYTICS] TrackTutorialStep(tutorialStep:{0})", step);
    }

    public override void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record)
    {
        if (!_collectionOff) Log.Info("[MOCK_ANALYTICS] TrackUserAcquisitionEvent(eventName:UserAcquisitionEvent, parameterName:CampaignName, parameterValue:" + record.CampaignName + ")");
    }

    public override void AnonymizeUser(bool anonymize)
    {
        Log.Info("[MOCK_ANALYTICS] AnonymizeUser: {0}", anonymize);
        // Anonymizing is the inverse of collecting: true stops data logging, false resumes it. The
        // call therefore logs a second line.
        SetDataCollectionStatus(!anonymize);
    }

    public override void SetDataCollectionStatus(bool enable)
    {
        Log.Info("[MOCK_ANALYTICS] SetDataCollectionStatus: {0}", enable);
        _collectionOff = !enable;
    }

    public override void SetUserId(string? userId)
    {
        if (!_collectionOff) Log.Info("[MOCK_ANALYTICS] SetUserId: " + userId);
    }

    // The address itself never goes to the log.
    public override void SetEmail(string? email)
    {
        if (!_collectionOff) Log.Info("[MOCK_ANALYTICS] SetEmail: " + (string.IsNullOrWhiteSpace(email) ? "null" : "not-null"));
    }

    public void SetUserProperty(string name, object? value)
    {
        if (!_collectionOff) Log.Info("[MOCK_ANALYTICS] SetUserProperty(propertyName:{0}, value:{1})", name, value);
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        // Going through SetUserProperty applies the collection check to each entry; an empty set
        // logs nothing.
        foreach (var (name, value) in properties) SetUserProperty(name, value);
    }

    private void Write(string line, Dictionary<string, object?>? parameters)
    {
        // Clearing first drops the previous call's text. Null or empty parameters leave just this
        // line; otherwise values are formatted with the invariant culture, so 1.5 keeps its point
        // on any device.
        _text.Clear().Append(line);
        if (parameters is { Count: > 0 })
        {
            _text.Append(ParametersHeader).Append('\n');
            foreach (var (key, value) in parameters)
                _text.AppendFormat(CultureInfo.InvariantCulture, ParameterLine, key, value, ReflectionHelpers.GetObjectTypeCode(value));
        }
        Log.Info(_text.ToString());
    }
}
