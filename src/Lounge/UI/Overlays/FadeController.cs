using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
using Lounge.Framework.Routines;
using Lounge.UI.Screens;
namespace Lounge.UI.Overlays;

/// <summary>
/// A full-screen colour overlay held by the screen controller. Fading in makes it transparent, fading out makes it
/// opaque; each fade's futures get true when it ended opaque, false when transparent, and all futures queued by
/// transitions that overlap finish together at the next completion. It blocks the pointer while heading for opaque,
/// runs on unscaled time and clears at once when the game has finished its start-up.
/// </summary>
public sealed class FadeController : ZelkBehaviour
{
    /// <summary>The "nothing saved" value of <see cref="_previousColor"/>.</summary>
    public static readonly Color NoSavedColor = new(255, 0, 255, 255);

    /// <summary>The overlay (set by the scene's builder); the first image on the object or below it when unset.</summary>
    internal Image? _fadeImage;

    public float FadeInTime = 1.5f;
    public float FadeOutTime = 1.5f;

    private readonly List<Future<bool>> _oneTimeCallbacksFutureList = [];
    private bool _isInTransition = true;
    private float _targetAlpha;
    private float _fadeSpeed;
    private float _alpha;
    private Color _previousColor = NoSavedColor;

    /// <summary>Raised at each completion with whether the overlay ended opaque.</summary>
    public event Action<bool>? EvtFadeFinished;

    /// <summary>The overlay's alpha, 0 (transparent) to 1 (opaque).</summary>
    public float Alpha => _alpha;

    public bool IsInTransition => _isInTransition;

    /// <summary>To transparent over <see cref="FadeInTime"/>.</summary>
    public void FadeIn(Future<bool>? fadeFuture, bool immediateTransition) => BeginFadeTransition(0, FadeInTime, fadeFuture, immediateTransition);

    /// <summary>To opaque over <see cref="FadeOutTime"/>, first giving back the colour saved by <see cref="BeginFade"/>.</summary>
    public void FadeOut(Future<bool>? fadeFuture, bool immediateTransition)
    {
        if (_previousColor != NoSavedColor) SetColor(_previousColor);
        BeginFadeTransition(1, FadeOutTime, fadeFuture, immediateTransition);
    }

    /// <summary>Saves the overlay's colour, takes the given one from transparent and fades to opaque.</summary>
    public void BeginFade(Color color, float fadeTime)
    {
        if (EngineObject.IsAlive(_fadeImage)) _previousColor = _fadeImage.Color.WithAlpha(ByteOf(_alpha));
        SetColor(color.WithAlpha((byte)0));
        BeginFadeTransition(1, fadeTime, null, false);
    }

    public void EndFade(float fadeTime) => BeginFadeTransition(0, fadeTime, null, false);

    public void BeginFadeTransition(int targetAlpha, float fadeTime, Future<bool>? fadeFuture, bool immediateTransition)
    {
        Transform.SetAsLastSibling();
        if (EngineObject.IsAlive(_fadeImage)) _fadeImage.RaycastTarget = targetAlpha == 1;
        _targetAlpha = targetAlpha;
        _fadeSpeed = (targetAlpha == 1 ? 1f : -1f) / fadeTime;
        if (fadeFuture is not null) _oneTimeCallbacksFutureList.Add(fadeFuture);
        if (_alpha.Approximately(_targetAlpha) || immediateTransition)
        {
            SetAlpha(_targetAlpha);
            Complete();
        }
        else
        {
            _isInTransition = true;
        }
    }

    private void Complete()
    {
        var endedOpaque = _alpha.Approximately(1f);
        // Taken out first: a future's handler may start the next fade and queue a future of its own.
        var futures = _oneTimeCallbacksFutureList.ToArray();
        _oneTimeCallbacksFutureList.Clear();
        foreach (var future in futures) future.Value = endedOpaque;
        EvtFadeFinished?.Invoke(endedOpaque);
    }

    private void SetAlpha(float alpha)
    {
        _alpha = Math.Clamp(alpha, 0f, 1f);
        if (EngineObject.IsAlive(_fadeImage)) _fadeImage.Color = _fadeImage.Color.WithAlpha(ByteOf(_alpha));
    }

    private void SetColor(Color color)
    {
        _alpha = color.A / 255f;
        if (EngineObject.IsAlive(_fadeImage)) _fadeImage.Color = color;
    }

    private static byte ByteOf(float alpha) => (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);

    private void OnGameInitialized(long timeMs) => BeginFadeTransition(0, FadeInTime, null, true);

    protected override void Awake()
    {
        if (EngineObject.IsAlive(_fadeImage)) _alpha = _fadeImage.Color.A / 255f;
    }

    protected override void OnEnable()
    {
        GameController.EvtGameInitialized += OnGameInitialized;
        if (ZelkScreenController.DoesInstanceExist()?.Configuration is { } configuration)
        {
            FadeInTime = configuration.FadeInTime;
            FadeOutTime = configuration.FadeOutTime;
        }
    }

    protected override void OnDisable() => GameController.EvtGameInitialized -= OnGameInitialized;

    protected override void Start()
    {
        if (EngineObject.IsAlive(_fadeImage)) _fadeImage.Enabled = true;
        else if ((_fadeImage = GetComponentInChildren<Image>(includeInactive: true)) is not null) _alpha = _fadeImage.Color.A / 255f;
        Transform.SetAsLastSibling();
    }

    protected override void Update()
    {
        if (!_alpha.Approximately(_targetAlpha)) SetAlpha(_alpha + _fadeSpeed * Time.UnscaledDeltaTime);
        else if (_isInTransition)
        {
            Complete();
            _isInTransition = false;
        }
    }
}
