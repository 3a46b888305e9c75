/*
 * Sends named events and timers to the active services, together with the parameters collected
 * through AddAnalyticsParameter. Each service gets its own copy of those parameters, and the
 * pending set is cleared once the loop is done. A call from another thread returns before the
 * clear, so the parameters stay pending for the next event. In the design-event methods an
 * exception from one service is logged and the loop goes on to the next.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Services.Analytics;

public sealed partial class AnalyticsController
{
    public const string TrackDesignEventError = "[AnalyticsController.TrackDesignEvent] Error triggering event \"{0}\" for Analytics Service: {1}. Exception: {2}";

    /// <summary>
    /// Selects only the parameter name, time_ms or time_seconds; the duration itself is not
    /// converted.
    /// </summary>
    public enum TimeUnit
    {
        Milliseconds = 0,
        Seconds = 1,
    }

    /// <summary>A design event with the pending parameters, which are cleared afterwards.</summary>
    public void TrackDesignEvent(string eventName)
    {
        if (!ValidateMainThread()) return;
        // Read once before the loop: with nothing pending, each service gets null instead of an
        // empty dictionary.
        var pending = PendingCount;
        foreach (var service in _analyticsServices)
        {
            try
            {
                service.TrackDesignEvent(eventName, pending > 0 ? CopyParameters(alwaysCreate: true) : null);
            }
            catch (Exception e)
            {
                Log.Error(TrackDesignEventError, eventName, service.Name, e);
            }
        }
        ClearParameters();
    }

    /// <summary>
    /// A design event with one main parameter. A service without full parameter support gets, with the append flag,
    /// the event "name_value" instead and no main parameter.
    /// </summary>
    public void TrackDesignEvent(string eventName, string parameterName, object? parameterValue, bool appendParamToEventNameIfNeeded)
    {
        if (!ValidateMainThread()) return;
        foreach (var service in _analyticsServices)
        {
            try
            {
                // Copied anew for each service because TranslateParameters works on this
                // dictionary; the next service must start from the untranslated names.
                var parameters = CopyParameters(alwaysCreate: true)!;
                var name = eventName;
                if (service.RequiresParametersTranslation)
                {
                    name = service.TranslateEventName(name);
                    service.TranslateParameters(parameters);
                }
                // With the flag set and no full support, event "level" with value 3 goes out as
                // "level_3" and the parameter's name is dropped.
                if (service.HasFullEventParametersSupport || !appendParamToEventNameIfNeeded)
                    service.TrackDesignEvent(name, parameterName, parameterValue, parameters);
                else
                    service.TrackDesignEvent(name + "_" + ValueText(parameterValue), parameters);
            }
            catch (Exception e)
            {
                Log.Error(TrackDesignEventError, eventName, service.Name, e);
            }
        }
        ClearParameters();
    }

    /// <summary>Reports a duration rounded to the nearest 100 (midpoints away from zero).</summary>
    public void TrackTimerEvent(string timerEventName, long totalTime, TimeUnit timeUnit, bool showTotalTime)
    {
        if (!ValidateMainThread()) return;
        if (showTotalTime)
            AddAnalyticsParameter(AnalyticsParameters.TimeSinceStartupMs, (int)Math.Round(Time.RealtimeSinceStartup * 1000, MidpointRounding.ToEven));
        // Decimal arithmetic keeps midpoints exact: 1249 gives 12.49, then 12, then 1200; 1250
        // gives 12.5, then 13, then 1300; 49 gives 0.
        var value = (long)(Math.Round(totalTime * 0.01m, MidpointRounding.AwayFromZero) * 100);
        var parameterName = timeUnit == TimeUnit.Seconds ? AnalyticsParameters.TimeSeconds : AnalyticsParameters.TimeMs;
        foreach (var service in _analyticsServices)
            service.TrackDesignEvent(timerEventName, parameterName, value, CopyParameters(alwaysCreate: true));
        ClearParameters();
    }

    /// <summary>
    /// The invariant culture keeps event names the same whatever the device's language: 1.5 is
    /// "1.5", never "1,5". Null gives an empty string.
    /// </summary>
    internal static string ValueText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
