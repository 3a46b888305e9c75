using Lounge.Engine;

namespace Lounge.Services.Analytics;

/// <summary>
/// One analytics product behind the <see cref="AnalyticsController"/>, which is its only caller and calls it on the
/// main thread. A vendor adapter derives from it: it says what its events can carry, may translate names, and
/// decides what happens to calls made before its SDK is ready. Parameter dictionaries handed in are the service's
/// own copy.
/// </summary>
public abstract class AbstractAnalyticsService : DataAsset
{
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";

    public virtual bool IsSupported => true;

    public virtual bool RequiresParametersTranslation => false;

    /// <summary>True when an event may bear named parameters; otherwise the controller may append a value to the name.</summary>
    public abstract bool HasFullEventParametersSupport { get; }

    public virtual string TranslateEventName(string eventName) => eventName;

    public virtual void TranslateParameters(Dictionary<string, object?> parameters) { }

    public virtual void Init() { }

    public virtual void DeInit() { }

    public virtual void SendEventCacheImmediately() { }

    public virtual void TrackScreenOpened(string screenName, Dictionary<string, object?>? parameters)
    {
        if (HasFullEventParametersSupport)
        {
            parameters ??= [];
            parameters[ScreenNameParameter] = screenName;
            TrackDesignEvent(ScreenViewEvent, parameters);
        }
        else
        {
            TrackDesignEvent(ScreenViewEvent + "_" + screenName, parameters);
        }
        SendEventCacheImmediately();
    }

    /// <summary>Sends one event; <paramref name="parameters"/> is null when there are none.</summary>
    public abstract void TrackDesignEvent(string eventName, Dictionary<string, object?>? parameters);

    /// <summary>Sets the main parameter in the dictionary (replacing one of that name) and sends the event.</summary>
    public void TrackDesignEvent(string eventName, string parameterName, object? parameterValue, Dictionary<string, object?>? parameters)
    {
        parameters ??= [];
        parameters[parameterName] = parameterValue;
        TrackDesignEvent(eventName, parameters);
    }

    public virtual void TrackTutorialStep(int step)
    {
        switch (step)
        {
            case 0: TrackDesignEvent(AnalyticsEvents.TutorialSkipped, null); break;
            case -2: TrackDesignEvent(AnalyticsEvents.TutorialFinished, null); break;
            case -1: TrackDesignEvent(AnalyticsEvents.TutorialStart, null); break;
            default: TrackDesignEvent(AnalyticsEvents.TutorialStep, AnalyticsParameters.Step, step, null); break;
        }
    }

    public abstract void TrackUserAcquisitionEvent(UserAcquisitionAnalyticsEvent record);

    public abstract void AnonymizeUser(bool anonymize);

    public abstract void SetDataCollectionStatus(bool enable);

    public abstract void SetUserId(string? userId);

    public abstract void SetEmail(string? email);

    /// <summary>Called every frame.</summary>
    public virtual void UpdateService() { }

    public virtual void SetUserAsDev(bool isDevUser)
    {
        if (this is IAnalyticsUserPropertiesService properties) properties.SetUserProperty(UserProperties.DevUser, isDevUser);
    }
}
