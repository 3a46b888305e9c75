using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;

namespace Lounge.Timelines;

/// <summary>
/// An overlay that fades in while high-priority interaction is blocked and out when it is free (at
/// <see cref="_fadeTime"/> seconds of game time for a full fade), and shows the bottom image that suits a timeline
/// with or without text.
/// </summary>
public sealed class CinematicFadeFeedback : SingletonBehaviour<CinematicFadeFeedback>
{
    internal bool _enabledInThisPage = true;
    internal CanvasGroup? _canvasGroup;
    internal GameObject? _bottomImageWithText;
    internal GameObject? _bottomImageWithNoText;
    internal float _fadeTime = 1.5f;
    private float _targetAlpha;

    public float TargetAlpha => _targetAlpha;

    /// <summary>The controller's answer; false (blocked) without a controller.</summary>
    public bool IsHighPriorityInteractionFree => SceneTimelineController.DoesInstanceExist() is { } controller && controller.IsHighPriorityInteractionFree();

    /// <summary>Sets the content references (scene builders).</summary>
    public void Configure(CanvasGroup canvasGroup, GameObject? bottomImageWithText, GameObject? bottomImageWithNoText, float fadeTime = 1.5f, bool enabledInThisPage = true)
    {
        _canvasGroup = canvasGroup;
        _bottomImageWithText = bottomImageWithText;
        _bottomImageWithNoText = bottomImageWithNoText;
        _fadeTime = fadeTime;
        _enabledInThisPage = enabledInThisPage;
    }

    public void SetBottomImage(bool hasText)
    {
        _bottomImageWithText?.SetActive(hasText);
        _bottomImageWithNoText?.SetActive(!hasText);
    }

    public void UpdateTargetAlpha()
    {
        if (_enabledInThisPage) _targetAlpha = IsHighPriorityInteractionFree ? 0f : 1f;
    }

    protected override void Start()
    {
        if (_canvasGroup) _canvasGroup!.Alpha = 0f;
        AddListeners();
        UpdateTargetAlpha();
    }

    protected override void Update()
    {
        if (!_canvasGroup) return;
        var alpha = _canvasGroup!.Alpha;
        if (FloatTolerance.Approximately(alpha, _targetAlpha)) return;
        var step = _fadeTime > 0 ? Time.DeltaTime / _fadeTime : 1f;
        alpha = alpha < _targetAlpha ? MathF.Min(_targetAlpha, alpha + step) : MathF.Max(_targetAlpha, alpha - step);
        _canvasGroup.Alpha = Math.Clamp(alpha, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveListeners();
    }

    private void AddListeners() => SceneTimelineController.EvtCanInteractChanged += OnCanInteractChanged;

    private void RemoveListeners() => SceneTimelineController.EvtCanInteractChanged -= OnCanInteractChanged;

    private void OnCanInteractChanged(bool canInteract) => UpdateTargetAlpha();
}
