/*
 * Follows which screen is showing and keeps a back-stack, so that closing a screen can report the
 * one below it. Screen events enter through OnScreenEventTriggered, which turns them into an open
 * or a close. A close pops the stack and goes back through TrackScreenOpened with a flag that
 * prevents a new push. Clicks take the design-event path instead and leave the stack alone.
 */
using Lounge.Engine;
using Lounge.UI.Screens;
namespace Lounge.Services.Analytics;

public sealed partial class AnalyticsController
{
    /// <summary>
    /// Holds the screens left behind, not the current one. Opening A and then B at the start gives
    /// [Initialization, A] with B current; closing B pops A and reports it, leaving
    /// [Initialization].
    /// </summary>
    private readonly List<string> _previousScreenOrderedList = [];
    /// <summary>
    /// In seconds since startup; being 0 at first, it makes the first screen's time count from
    /// startup.
    /// </summary>
    private double _lastScreenOpenedTiming;
    private string _currentScreenName = "";
    private bool _isCurrentScreenASubsection;

    /// <summary>The last screen reported as opened.</summary>
    public string CurrentScreenName => _currentScreenName;

    /// <summary>The back-stack of screen names, bottom first.</summary>
    public IReadOnlyList<string> PreviousScreens => _previousScreenOrderedList;

    /// <summary>Reports a screen, menu state or tab (a tab passes <paramref name="isScreenSubsection"/>).</summary>
    public void TrackScreenOpened(string screenOrStateName, bool isScreenSubsection, bool closedModalScreen)
    {
        if (!ValidateMainThread()) return;
        var previous = string.IsNullOrEmpty(_currentScreenName) ? InitialSceneName : _currentScreenName;
        // Read before it is overwritten, because the push depends on the screen being left. Going
        // from Menu to tab 1 to tab 2 pushes Menu once and neither tab.
        var wasSubsection = _isCurrentScreenASubsection;
        _isCurrentScreenASubsection = isScreenSubsection;
        if (!wasSubsection && !closedModalScreen) _previousScreenOrderedList.Add(previous);
        // An empty name still updates the stack and the subsection flag above, but keeps the
        // current name and reports nothing.
        if (string.IsNullOrEmpty(screenOrStateName)) return;

        _currentScreenName = screenOrStateName;
        var now = Time.RealtimeSinceStartup;
        AddAnalyticsParameter(AnalyticsParameters.TimeMsLastScreen, (int)Math.Round((now - _lastScreenOpenedTiming) * 1000, MidpointRounding.ToEven));
        _lastScreenOpenedTiming = now;
        AddAnalyticsParameter(AnalyticsParameters.PreviousScreenName, previous);
        foreach (var service in _analyticsServices) service.TrackScreenOpened(_currentScreenName, CopyParameters(alwaysCreate: true));
        ClearParameters();
    }

    /// <summary>Reports the screen below the closed one as opened again, without pushing it.</summary>
    public void TrackScreenClosed(string screenName)
    {
        // Entries on top that equal the closed screen go first, so it is not reported as its own
        // successor: closing Shop on [Menu, Shop] drops Shop, then pops and reports Menu.
        var stack = _previousScreenOrderedList;
        if (stack.Count == 0) return;
        while (stack.Count > 0 && string.Equals(stack[^1], screenName, StringComparison.Ordinal)) stack.RemoveAt(stack.Count - 1);
        if (stack.Count == 0) return;
        var entry = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        if (!string.IsNullOrEmpty(entry)) TrackScreenOpened(entry, isScreenSubsection: false, closedModalScreen: true);
    }

    /// <summary>A screen's Opened becomes a screen view and its Closed a screen closed, both under its id.</summary>
    private void OnScreenEventTriggered(ZelkScreen screen, ZelkScreen.ScreenEventKind kind)
    {
        if (!ValidateMainThread()) return;
        var id = screen.GetScreenId();
        if (kind == ZelkScreen.ScreenEventKind.Closed) TrackScreenClosed(id);
        else TrackScreenOpened(id, isScreenSubsection: false, closedModalScreen: false);
    }

    /// <summary>
    /// The details are added as pending parameters, so they travel with the click event below. A
    /// button Play under Panel is named "Panel/Play"; without a parent it is just "Play".
    /// </summary>
    public void TrackClick(ClickableObjectKind kind, Component component)
    {
        var go = component.GameObject;
        var parent = go.Transform.Parent;
        AddAnalyticsParameter(AnalyticsParameters.ClassType, component.GetType().Name);
        AddAnalyticsParameter(AnalyticsParameters.ObjectName, parent is null ? go.Name : parent.GameObject.Name + "/" + go.Name);
        AddAnalyticsParameter(AnalyticsParameters.Scene, go.Scene?.Name ?? "");
        TrackDesignEvent(AnalyticsEvents.Click, AnalyticsParameters.Type, kind, appendParamToEventNameIfNeeded: true);
    }
}
