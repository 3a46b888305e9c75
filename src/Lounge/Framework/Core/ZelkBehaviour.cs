using Lounge.Engine;
using Lounge.Services.Analytics;

namespace Lounge.Framework.Core;

/// <summary>Base of the framework's scene components: a cached transform and analytics reports.</summary>
public abstract class ZelkBehaviour : Behaviour
{
    /// <summary>Whether <see cref="TriggerAnalyticsEvent(string)"/> reports anything (set by the scene's builder).</summary>
    public bool triggerAnalyticsEvents = true;

    private Transform? _cachedTransform;

    public bool AutoTriggerAnalyticsEvents => triggerAnalyticsEvents;

    /// <summary>The object's transform, fetched again when the cached one was replaced or destroyed.</summary>
    public new Transform Transform
    {
        get
        {
            if (!EngineObject.IsAlive(_cachedTransform)) _cachedTransform = base.Transform;
            return _cachedTransform;
        }
    }

    /// <summary>Adds this object's context parameters before each of its analytics events.</summary>
    protected virtual void SetupAnalyticsParametersContext() { }

    public void TriggerAnalyticsEvent(string analyticsEvent)
    {
        if (!triggerAnalyticsEvents) return;
        var analytics = AnalyticsController.DoesInstanceExist();
        if (analytics is null) return;
        SetupAnalyticsParametersContext();
        analytics.TrackDesignEvent(analyticsEvent);
    }

    public void TriggerAnalyticsEvent(string analyticsEvent, string mainParameter, object parameterValue, bool appendParamToEventNameIfNeeded)
    {
        if (!triggerAnalyticsEvents) return;
        var analytics = AnalyticsController.DoesInstanceExist();
        if (analytics is null) return;
        SetupAnalyticsParametersContext();
        analytics.TrackDesignEvent(analyticsEvent, mainParameter, parameterValue, appendParamToEventNameIfNeeded);
    }
}
