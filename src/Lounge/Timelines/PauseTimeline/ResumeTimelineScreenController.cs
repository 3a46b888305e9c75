/*
 * Keeps at most one resume point active and shows the matching button for it. An initialization
 * event stores the point, places the resume button and then picks which button is visible;
 * LateUpdate repeats the placement each frame. A successful resume or a change of active scene
 * clears the point and hides both buttons. Configure has to run before a click can reach the
 * resume handler.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Scenes;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Engine.UI.Controls;

namespace Lounge.Timelines.PauseTimeline;

/// <summary>
/// Shows a resume button over the announced resume point (kept on screen), or the next-page button for a point that
/// ends the page; a tap on the resume button resumes the timeline and hides both.
/// </summary>
public sealed class ResumeTimelineScreenController : SingletonBehaviour<ResumeTimelineScreenController>
{
    internal Button? _resumeTimelineButton;
    internal Button? _nextPageButton;
    private Transform? _worldPosRefTransform;
    private PauseTimelineMode _currentMode;
    private SceneManager? _scenes;

    public ResumeTimeline? ActiveResumeTimeline { get; private set; }

    public PauseTimelineMode CurrentMode => _currentMode;

    /// <summary>Sets the two buttons (scene builders); the resume button's click resumes.</summary>
    public void Configure(Button resumeTimelineButton, Button? nextPageButton)
    {
        _resumeTimelineButton = resumeTimelineButton;
        _nextPageButton = nextPageButton;
        resumeTimelineButton.OnClick.AddListener(OnButtonClick_ResumeTimeline);
    }

    public void OnButtonClick_ResumeTimeline()
    {
        // When TryResume returns false, the point and its button stay, so the user can tap again.
        if (ActiveResumeTimeline is { } point && point && point.TryResume()) ResetController();
    }

    protected override void Start()
    {
        ResetController();
        _scenes = Runtime.Scenes;
        _scenes.ActiveSceneChanged += OnActiveSceneChanged;
        ResumeTimeline.EvtResumeTimelineInitialized += OnResumeTimelineInitialized;
    }

    protected override void LateUpdate() => UpdatePosition();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // _scenes is null when Start never ran, so there is no scene subscription to undo.
        if (_scenes is not null) _scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        ResumeTimeline.EvtResumeTimelineInitialized -= OnResumeTimelineInitialized;
    }

    private void ResetController()
    {
        // _currentMode keeps its last value; UpdatePosition returns early on the null point, so
        // the stale mode has no effect there.
        ActiveResumeTimeline = null;
        _worldPosRefTransform = null;
        SetShown(_resumeTimelineButton, false);
        SetShown(_nextPageButton, false);
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => ResetController();

    private void OnResumeTimelineInitialized(ResumeTimeline point)
    {
        ActiveResumeTimeline = point;
        _worldPosRefTransform = point.WorldPositionRefTransform ?? point.Transform;
        _currentMode = point.PageEndsAfterThis ? PauseTimelineMode.NextPage : PauseTimelineMode.ResumeTimeline;
        // Placed before it is shown, so the button does not appear at the previous point's
        // position.
        UpdatePosition();
        // The two conditions differ on PageEndsAfterThis, so at most one button shows;
        // IgnoreScreenFeedback hides both while the point stays active.
        SetShown(_resumeTimelineButton, !point.IgnoreScreenFeedback && !point.PageEndsAfterThis);
        SetShown(_nextPageButton, !point.IgnoreScreenFeedback && point.PageEndsAfterThis);
    }

    private void UpdatePosition()
    {
        if (ActiveResumeTimeline is not { } point || !point || point.IgnoreScreenFeedback || _currentMode != PauseTimelineMode.ResumeTimeline) return;
        var camera = point.OverrideCameraForScreenPositioning ?? SceneCamera.Main;
        if (camera is null || !camera || _worldPosRefTransform is null || !_resumeTimelineButton) return;
        var viewport = camera.WorldToViewportPoint(_worldPosRefTransform.Position);
        // Clamping keeps the anchor on the screen's edge: a viewport position of (1.3, 0.5)
        // becomes (1, 0.5).
        var anchor = new Vector2(Math.Clamp(viewport.X, 0f, 1f), Math.Clamp(viewport.Y, 0f, 1f));
        var rect = _resumeTimelineButton!.RectTransform;
        // Equal anchors pin the button to one spot instead of stretching it between two.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button) button!.GameObject.SetActive(shown);
    }
}
