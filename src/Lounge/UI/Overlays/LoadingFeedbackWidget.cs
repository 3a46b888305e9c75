/*
 * Requests change a set of context strings, while the displayed state, _isLoading, follows that
 * set only when RefreshLoadingFeedback permits it. SetLoadingState tries the switch at once and
 * Update tries again each frame, so a stop that comes too early takes effect later without another
 * call. The displayed state decides the target alpha, the raycast blocking and which timeline is
 * current; UpdateLoadingCanvasAlpha moves the alpha there and starts that timeline on arrival. On
 * request, Start also registers the widget with the screen controller, waiting for it if it does
 * not exist yet.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
using Lounge.UI.Controls;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Overlays;

/// <summary>
/// A loading overlay: covers the screen, blocks input and shows a spinner, an optional text and an optional progress
/// bar while its set of context strings is not empty. Every operation adds its own context
/// (<see cref="InitLoading"/>) and removes it when done (<see cref="StopLoading"/>). Its group alpha fades on
/// unscaled time, and once shown it stays at least max(minimum duration, intro length + fade) so that short
/// operations do not make it flicker.
/// </summary>
public sealed class LoadingFeedbackWidget : ZelkBehaviour
{
    public enum LoadingFeedbackKind
    {
        Local = 0,
        Short = 1,
        Long = 2,
        Transparent = 3,
    }

    public const string ContextError = "[LoadingFeedbackScript.SetLoadingState][{0}] Couldn't {1} loading context: \"{2}\". Check for duplicate contexts!";

    private static readonly DeviceEvent<Action<string, bool, AssetLoadingTimeMetadata?>> s_evtOperationStateChanged = new();

    // Set by the scene's builder.
    internal bool _setAsLastSibling;
    internal bool _resetOnEnable = true;
    internal LoadingFeedbackKind _loadingKind;
    internal bool _registerToScreenControllerOnStart;
    internal GameObject? _progressBarGroup;
    internal Image? _progressBarImage;
    internal float _minimumLoadDuration;
    internal IUiTimeline? _initLoadingDirector;
    internal IUiTimeline? _stopLoadingDirector;
    internal CanvasGroup? _canvasGroup;
    internal Image? _loadingSprite;
    internal Text? _loadingText;
    internal bool _rotateSprite;
    internal float _rotatingSpeedPerSecond = 180f;
    internal float _fadeDuration = 1f;
    internal bool _allowSetLoadingText;

    /// <summary>
    /// Compared by exact characters, and a set rather than a counter: two operations sharing one
    /// string count as one, and the first stop removes it for both.
    /// </summary>
    private readonly HashSet<string> _activeLoadingContexts = new(StringComparer.Ordinal);
    private Transform? _loadingSpriteTransform;
    /// <summary>
    /// Unscaled time before which a shown overlay may not switch back to idle; set on each switch
    /// to loading.
    /// </summary>
    private double _timeAllowedToStopLoading;
    /// <summary>
    /// The displayed state; it can lag behind the context set while the minimum time or a timeline
    /// holds the switch back.
    /// </summary>
    private bool _isLoading;
    private bool _waitingForController;

    /// <summary>Raised for every start and stop request, before it is applied.</summary>
    public static event Action<string, bool, AssetLoadingTimeMetadata?> EvtOperationStateChanged
    {
        add => s_evtOperationStateChanged.Add(value);
        remove => s_evtOperationStateChanged.Remove(value);
    }

    /// <summary>Raised after every accepted request with the resulting state.</summary>
    public event Action<bool>? EvtLoadingStateChanged;

    public bool IsLoading => _isLoading;

    public LoadingFeedbackKind LoadingKind => _loadingKind;

    /// <summary>The contexts of the running operations.</summary>
    public IReadOnlyCollection<string> ActiveLoadingContexts => _activeLoadingContexts;

    /// <summary>True while the alpha is not at its target, while loading before the minimum time, or while the state's timeline plays.</summary>
    public bool InTransition
    {
        get
        {
            if (!Alpha.Approximately(TargetAlpha)) return true;
            if (_isLoading && Time.UnscaledTime < _timeAllowedToStopLoading) return true;
            return CurrentTimeline is { IsPlaying: true };
        }
    }

    /// <summary>
    /// Without a canvas group the target stands in for the alpha, so InTransition sees no
    /// unfinished fade and the spinner turns only while loading.
    /// </summary>
    private float Alpha => EngineObject.IsAlive(_canvasGroup) ? _canvasGroup.Alpha : TargetAlpha;

    private float TargetAlpha => _isLoading ? 1f : 0f;

    private IUiTimeline? CurrentTimeline => _isLoading ? _initLoadingDirector : _stopLoadingDirector;

    public void InitLoading(string loadingContext, string? loadingText = null, bool showErrorLog = true, bool instantUpdate = false, AssetLoadingTimeMetadata? assetMetadata = null)
    {
        // Raised before the duplicate check, so listeners also hear of requests that
        // SetLoadingState then rejects.
        s_evtOperationStateChanged.Handler?.Invoke(loadingContext, true, assetMetadata);
        SetLoadingState(loadingContext, true, loadingText, showErrorLog, instantUpdate);
    }

    public void StopLoading(string loadingContext, bool showErrorLog = true, bool instantUpdate = false)
    {
        s_evtOperationStateChanged.Handler?.Invoke(loadingContext, false, null);
        SetLoadingState(loadingContext, false, null, showErrorLog, instantUpdate);
        // Hides the bar on any stop request, even while other contexts remain; the next
        // SetProgress shows it again.
        HideProgress();
    }

    public void SetLoadingState(string loadingContext, bool state, string? loadingText, bool showErrorLog, bool instantUpdate)
    {
        ArgumentNullException.ThrowIfNull(loadingContext);
        bool changed;
        if (state)
        {
            if (_setAsLastSibling) Transform.SetAsLastSibling();
            changed = _activeLoadingContexts.Add(loadingContext);
        }
        else
        {
            changed = _activeLoadingContexts.Remove(loadingContext);
        }
        // Adding a context already present or removing an absent one ends here, leaving text,
        // state and alpha untouched and raising no EvtLoadingStateChanged.
        if (!changed)
        {
            if (showErrorLog) Log.Error(ContextError, GameObject.Name, state ? "add" : "remove", loadingContext);
            return;
        }
        SetLoadingText(loadingText, false);
        // Has to come before the alpha update, which takes its target from _isLoading. If the
        // switch is held back, an instant update snaps to the target of the state still displayed.
        RefreshLoadingFeedback(instantUpdate);
        if (instantUpdate) UpdateLoadingCanvasAlpha(true);
        // Passes the displayed state, not the request: a stop held back by the minimum time still
        // reports true.
        EvtLoadingStateChanged?.Invoke(_isLoading);
    }

    /// <summary>With permission (or forced) and a text field: a non-empty text is shown, an empty one hides the field.</summary>
    public void SetLoadingText(string? loadingText, bool forceSetText)
    {
        if (!(_allowSetLoadingText || forceSetText) || !EngineObject.IsAlive(_loadingText)) return;
        if (string.IsNullOrEmpty(loadingText))
        {
            _loadingText.Enabled = false;
            return;
        }
        _loadingText.Content = loadingText;
        _loadingText.Enabled = true;
    }

    public void SetProgress(float progress)
    {
        if (EngineObject.IsAlive(_progressBarImage)) _progressBarImage.FillAmount = progress;
        if (EngineObject.IsAlive(_progressBarGroup) && !_progressBarGroup.ActiveSelf) _progressBarGroup.SetActive(true);
    }

    public void HideProgress()
    {
        if (EngineObject.IsAlive(_progressBarImage)) _progressBarImage.FillAmount = 0f;
        if (EngineObject.IsAlive(_progressBarGroup)) _progressBarGroup.SetActive(false);
    }

    /// <summary>Moves between idle and loading when the timers and timelines allow it.</summary>
    private void RefreshLoadingFeedback(bool instantUpdate)
    {
        var now = Time.UnscaledTime;
        if (_isLoading && now < _timeAllowedToStopLoading) return;
        // Lets the current state's timeline finish first: the intro before going idle, the outro
        // before loading again.
        if (CurrentTimeline is { IsPlaying: true }) return;
        var loading = _activeLoadingContexts.Count > 0;
        // Further contexts that leave the set non-empty do not restart the minimum time.
        if (loading == _isLoading) return;
        _isLoading = loading;
        if (_isLoading)
        {
            var intro = _initLoadingDirector?.Duration ?? 0f;
            // With a minimum of 0.5 s, an intro of 1 s and a fade of 1 s, the overlay stays for
            // max(0.5, 1 + 1) = 2 s; an instant update leaves the fade out, giving max(0.5, 1) = 1
            // s.
            _timeAllowedToStopLoading = now + MathF.Max(_minimumLoadDuration, intro + (instantUpdate ? 0f : _fadeDuration));
        }
        if (_setAsLastSibling) Transform.SetAsLastSibling();
        // Input is blocked or released at the switch itself, not when the fade ends.
        if (EngineObject.IsAlive(_canvasGroup)) _canvasGroup.BlocksRaycasts = _isLoading;
    }

    private void UpdateLoadingCanvasAlpha(bool instantUpdate)
    {
        if (!EngineObject.IsAlive(_canvasGroup)) return;
        var target = TargetAlpha;
        var alpha = _canvasGroup.Alpha;
        // Leaving here once the target is reached is what keeps the timeline below from being
        // started again every frame.
        if (alpha.Approximately(target)) return;
        if (instantUpdate)
        {
            alpha = target;
        }
        else
        {
            // A share of the full range: with a fade of 1 s, a frame of 0.02 s moves the alpha by
            // 0.02. A fade reversed halfway continues from its present alpha.
            var step = Time.UnscaledDeltaTime / _fadeDuration;
            alpha = Math.Clamp(target > alpha ? alpha + step : alpha - step, 0f, 1f);
        }
        _canvasGroup.Alpha = alpha;
        // The intro thus begins only when the overlay is fully shown, and the outro only when it
        // is fully transparent.
        if (alpha.Approximately(target)) CurrentTimeline?.Play();
    }

    protected override void Awake()
    {
        if (EngineObject.IsAlive(_loadingSprite)) _loadingSpriteTransform = _loadingSprite.Transform;
        if (EngineObject.IsAlive(_canvasGroup)) _canvasGroup.BlocksRaycasts = false;
    }

    protected override void OnEnable()
    {
        if (!_resetOnEnable) return;
        // Forgets operations still running; their later StopLoading finds no context and logs an
        // error unless told not to.
        _activeLoadingContexts.Clear();
        RefreshLoadingFeedback(true);
    }

    protected override void Start()
    {
        if (!_registerToScreenControllerOnStart) return;
        if (ZelkScreenController.DoesInstanceExist() is { } controller)
        {
            controller.RegisterLoadingFeedbackScript(this);
            return;
        }
        // Remembers the subscription so that it is removed exactly once, by the handler or by
        // OnDestroy, whichever comes first.
        _waitingForController = true;
        EngineSingleton<ZelkScreenController>.EvtInitialized += OnScreenControllerInitialized;
    }

    private void OnScreenControllerInitialized(ZelkScreenController controller)
    {
        StopWaitingForController();
        controller.RegisterLoadingFeedbackScript(this);
    }

    private void StopWaitingForController()
    {
        // Does nothing unless a subscription is pending, so OnDestroy may call it in any state.
        // The event is static and would otherwise keep a reference to the destroyed widget.
        if (!_waitingForController) return;
        _waitingForController = false;
        EngineSingleton<ZelkScreenController>.EvtInitialized -= OnScreenControllerInitialized;
    }

    protected override void Update()
    {
        // The state goes first, so that a switch made in this frame already steers the alpha step
        // that follows.
        RefreshLoadingFeedback(false);
        UpdateLoadingCanvasAlpha(false);
        // Tests the alpha rather than the loading state, so the spinner keeps turning during the
        // fade-out.
        if (_rotateSprite && Alpha > 0f && EngineObject.IsAlive(_loadingSpriteTransform))
        {
            // Clockwise on a y-up screen is a negative turn about z.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_rotatingSpeedPerSecond * Time.UnscaledDeltaTime * MathF.PI / 180f);
            // At 180 degrees per second, a frame of 0.02 s turns it by 3.6 degrees. Normalizing
            // stops rounding errors from building up over many multiplications.
            _loadingSpriteTransform.LocalRotation = Quaternion.Normalize(_loadingSpriteTransform.LocalRotation * turn);
        }
        // Siblings added or moved during loading could cover the overlay; the index test avoids
        // reordering when it is already last.
        if (_isLoading && _setAsLastSibling && Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    protected override void OnDestroy() => StopWaitingForController();
}
