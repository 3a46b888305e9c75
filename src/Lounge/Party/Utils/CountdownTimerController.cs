using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;

namespace Lounge.Party.Utils;

/// <summary>The scene's one countdown, on scaled game time, with its remaining time as whole seconds and as "mm:ss".</summary>
public sealed class CountdownTimerController : SingletonBehaviour<CountdownTimerController>
{
    public const string OverrideWarning = "CountdownTimerController.StartTimer] Starting countdown timer on top a already running one! Overriding it!";
    public const string StartLog = "CountdownTimerController.StartTimer] Total Time: {0}";
    public const string StopWarning = "[CountDownTimer.Stop]";

    public Action? OnCountDownTimerStarted;
    public Action? OnCountDownTimerEnded;
    public bool isTimerActive;

    /// <summary>Seconds of scaled game time at which the countdown ends.</summary>
    public float nextTimeoutTime;

    public bool CountDownTimerIsRunning => isTimerActive;

    /// <summary>Whole seconds left, rounded up, never below 0.</summary>
    public int RemainingCountdownTime => RemainingSeconds(nextTimeoutTime - (float)Time.ScaledTime);

    /// <summary>The alert flag has no effect; a null callback keeps the previous end callback.</summary>
    public void StartTimer(float totalTime, Action? callback, bool timeAlmostOverAlert = false)
    {
        if (isTimerActive) Log.Warning(OverrideWarning);
        Log.Info(StartLog, totalTime);
        isTimerActive = true;
        nextTimeoutTime = (float)Time.ScaledTime + totalTime;
        OnCountDownTimerStarted?.Invoke();
        if (callback is not null) OnCountDownTimerEnded = callback;
    }

    public void StopTimer()
    {
        Log.Warning(StopWarning);
        isTimerActive = false;
    }

    protected override void Update()
    {
        if (!isTimerActive || Time.ScaledTime < nextTimeoutTime) return;
        isTimerActive = false;
        OnCountDownTimerEnded?.Invoke();
    }

    public string GetCurrentCountDownTimer() => RemainingCountdownTime.ToString(CultureInfo.InvariantCulture);

    public string GetCurrentFormattedTimer() => FormatTimer(RemainingCountdownTime);

    public static int RemainingSeconds(float remaining) => remaining <= 0f ? 0 : (int)MathF.Ceiling(remaining);

    /// <summary>"mm:ss" of whole seconds; an hour or more loses its hours.</summary>
    public static string FormatTimer(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }
}
