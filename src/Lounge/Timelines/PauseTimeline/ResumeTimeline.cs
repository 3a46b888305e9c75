/*
 * Represents the spot where a stopped timeline waits for the user. The pause mixer assigns
 * Director and activates the object, OnEnable then announces the point through a static event, and
 * a listener can read its placement and page settings. TryResume restarts the director's graph and
 * raises EvtTimelineResume; hiding the object again is left to the mixer, once the clip loses its
 * weight.
 */
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Timelines.PauseTimeline;

/// <summary>
/// A place in the scene where a paused timeline waits for the user. It announces itself each time its object
/// becomes active (after a first activation that only hides it, with <see cref="_disableOnStart"/>); resuming sets
/// the timeline's root speed back to 1.
/// </summary>
public class ResumeTimeline : ZelkBehaviour
{
    public const string ObjectClickEvent = "Object_Click";

    /// <summary>
    /// Static, so one subscription hears the points of all scenes, and a listener has to remove
    /// itself when it is done.
    /// </summary>
    private static readonly DeviceEvent<ResumeTimelineInitDelegate> s_evtResumeTimelineInitialized = new();

    internal float _gizmosSize = 0.5f;
    internal bool _disableOnStart = true;
    internal bool _pageEndsAfterThis;
    internal bool _goToNextPage;
    internal Transform? _worldPositionRefTransform;
    internal bool _ignoreScreenFeedback;
    internal SceneCamera? _overrideCameraForScreenPositioning;
    public readonly UiEvent EvtTimelineResume = new();
    private bool _initialized;

    public PlayableDirector? Director { get; set; }

    public static event ResumeTimelineInitDelegate EvtResumeTimelineInitialized
    {
        add => s_evtResumeTimelineInitialized.Add(value);
        remove => s_evtResumeTimelineInitialized.Remove(value);
    }

    public bool GoToNextPage => _goToNextPage;

    /// <summary>
    /// Going to the next page implies that the current one ends, so either setting is enough.
    /// </summary>
    public bool PageEndsAfterThis => _pageEndsAfterThis || _goToNextPage;

    public Transform? WorldPositionRefTransform => _worldPositionRefTransform;

    public bool IgnoreScreenFeedback => _ignoreScreenFeedback;

    public SceneCamera? OverrideCameraForScreenPositioning => _overrideCameraForScreenPositioning;

    /// <summary>Sets the content settings (scene builders).</summary>
    public void Configure(bool disableOnStart = true, bool pageEndsAfterThis = false, bool goToNextPage = false, bool ignoreScreenFeedback = false, Transform? worldPositionRef = null, SceneCamera? camera = null)
    {
        _disableOnStart = disableOnStart;
        _pageEndsAfterThis = pageEndsAfterThis;
        _goToNextPage = goToNextPage;
        _ignoreScreenFeedback = ignoreScreenFeedback;
        _worldPositionRefTransform = worldPositionRef;
        _overrideCameraForScreenPositioning = camera;
    }

    public virtual void DispatchObjectInitializationAnalytics() { }

    public virtual bool TryResume()
    {
        TriggerAnalyticsEvent(ObjectClickEvent);
        // Needs a director that is set, not destroyed and has a built graph. If one of these
        // fails, the restart is skipped, but the event below is still raised and the result is
        // still true.
        if (Director is { } director && director && director.PlayableGraph is { } graph)
        {
            // The speed is restored before Evaluate, so that the evaluation already works with a
            // running root.
            graph.GetRootPlayable(0).Speed = 1;
            director.Evaluate();
        }
        EvtTimelineResume.Invoke();
        return true;
    }

    public void Resume() => TryResume();

    protected override void OnEnable()
    {
        // With _disableOnStart set, the first activation falls through and hides the object, and
        // the second and later ones announce it. With it unset, the first activation announces
        // too, and _initialized stays false.
        if (_initialized || !_disableOnStart)
        {
            s_evtResumeTimelineInitialized.Handler?.Invoke(this);
            DispatchObjectInitializationAnalytics();
            return;
        }
        // Set before hiding, so that the next activation takes the announcing branch instead of
        // hiding the object again.
        _initialized = true;
        GameObject.SetActive(false);
    }
}
