/*
 * Keeps one tab's active flag and brings the page's canvas group in line with it. Start applies
 * the first status by force; later changes go through SetTabActiveStatus, which stores the flag,
 * completes the last tween, reports to analytics, raises the status event and only then runs the
 * transition. Listeners such as ScreenTabScroller therefore read the new IsActive before the page
 * itself changes.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
using Lounge.Services.Analytics;
using Lounge.UI.Screens;

namespace Lounge.UI.Tabs;

/// <summary>
/// One tab of a screen: shows or hides its page (alpha fade, grow animation or at once) and reports the page to
/// analytics, as a subsection of its parent screen or as a screen of its own.
/// </summary>
public class ScreenTabBehaviour : ZelkBehaviour
{
    public const string StatusLog = "[ScreenTabBehaviour] Status {0} -> {1} (force: {2}) on \"{3}\"";

    private bool _isActive;
    private Tween? _activeTransitionTweener;

    public bool IsActive => _isActive;

    /// <summary>The tab's analytics name; without one the parent's id, "_Tab_" and the object's name without "Tab".</summary>
    public string TabAliasForAnalytics { get; set; } = "";

    public bool IsStandaloneScreen { get; set; }

    public ZelkScreen? ParentScreen { get; set; }

    public bool StartsActive { get; set; }

    public bool CanEnableAndDisableObject { get; set; }

    public float TransitionDuration { get; set; } = 1f;

    public TabTransitionKind Transition { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public RectTransform? ButtonToActivateTabTransform { get; set; }

    public event Action<ScreenTabStatusChangeEventParams>? EvtScreenTabStatusChanged;

    protected override void Start()
    {
        ParentScreen ??= GetComponentInParent<ZelkScreen>();
        // Forced because _isActive begins as false: with StartsActive false, an unforced call
        // would return early and leave the page's alpha unset.
        SetTabActiveStatus(StartsActive, true, true);
    }

    public virtual void SetTabActiveStatus(bool isActive) => SetTabActiveStatus(isActive, false, false);

    public virtual void SetTabActiveStatus(bool isActive, bool immediateTransition, bool forceTransition)
    {
        if (!forceTransition && isActive == _isActive) return;
        Log.Info(StatusLog, _isActive, isActive, forceTransition, GameObject.Name);
        // A forced repeat has nothing to animate, so it switches at once: false to false with
        // force makes this true, and the event then carries ImmediateTransition true.
        var same = forceTransition && isActive == _isActive;
        _isActive = isActive;
        if (_activeTransitionTweener is { } running)
        {
            // Completed before a new transition starts, so that two tweens don't drive the same
            // page.
            running.Complete();
            _activeTransitionTweener = null;
        }
        ReportToAnalytics(isActive);
        EvtScreenTabStatusChanged?.Invoke(new ScreenTabStatusChangeEventParams(this, immediateTransition || same, forceTransition));
        PerformTransition(isActive, immediateTransition || same);
    }

    /// <summary>The name the tab reports under.</summary>
    public string AnalyticsName()
    {
        // Without an alias, parent id "UI_Shop" and object "TabHats" give "UI_Shop_Tab_Hats",
        // returned as "Shop_Tab_Hats". The "UI_" removal applies to an alias too.
        var name = TabAliasForAnalytics.Length > 0
            ? TabAliasForAnalytics
            : (ParentScreen is { } parent && IsAlive(parent) ? parent.GetScreenId() : "") + "_Tab_" + GameObject.Name.Replace("Tab", "", StringComparison.Ordinal);
        return name.Replace("UI_", "", StringComparison.Ordinal);
    }

    private void ReportToAnalytics(bool isActive)
    {
        if (!AutoTriggerAnalyticsEvents || ParentScreen is null || !IsAlive(ParentScreen)) return;
        if (AnalyticsController.DoesInstanceExist() is not { } analytics) return;
        // A subsection reports only its opening; a standalone tab reports its closing as well.
        // Forced repeats are reported again.
        if (isActive) analytics.TrackScreenOpened(AnalyticsName(), !IsStandaloneScreen, false);
        else if (IsStandaloneScreen) analytics.TrackScreenClosed(AnalyticsName());
    }

    protected virtual void PerformTransition(bool isActive, bool immediate)
    {
        var group = Group();
        if (immediate || Transition == TabTransitionKind.None)
        {
            // The immediate path touches only the canvas group; CanEnableAndDisableObject matters
            // in the alpha transition alone.
            group.SetAlpha(isActive ? 1 : 0, true);
            group.Interactable = isActive;
            return;
        }
        switch (Transition)
        {
            case TabTransitionKind.AlphaTransition: PerformAlphaTransition(isActive); break;
            case TabTransitionKind.Tween: PerformTweenTransition(isActive); break;
            default: throw new ArgumentOutOfRangeException(nameof(Transition), Transition, null);
        }
    }

    protected virtual void PerformAlphaTransition(bool isActive)
    {
        var group = Group();
        group.BlocksRaycasts = isActive;
        group.Interactable = isActive;
        _activeTransitionTweener = group.DOFade(isActive ? 1 : 0, TransitionDuration).SetUpdate(true);
        if (CanEnableAndDisableObject) GameObject.SetActive(isActive);
    }

    protected virtual void PerformTweenTransition(bool isActive)
    {
        // The page grows from zero height to full scale. Alpha is set at once below rather than
        // faded, so the growth shows only when the tab opens; on closing, the page is already
        // transparent.
        Transform.LocalScale = new Vector3(1, 0, 1);
        _activeTransitionTweener = Transform.DOScale(Vector3.One, TransitionDuration).SetEase(Ease.OutExpo).SetUpdate(true);
        var group = Group();
        group.BlocksRaycasts = isActive;
        group.Interactable = isActive;
        group.Alpha = isActive ? 1 : 0;
    }

    private CanvasGroup Group()
    {
        // Looked up on first use and again if the cached group has been destroyed; an object
        // without one gets a new group, so callers need no null check.
        if (CanvasGroup is null || !IsAlive(CanvasGroup)) CanvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        return CanvasGroup;
    }
}
