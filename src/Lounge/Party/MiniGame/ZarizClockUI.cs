using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Audio;
using Lounge.Framework.Extensions;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The games' round clock: two hands and a bar that empties (or fills) over the round. In the last quarter the
/// bar changes colour, the clock pulses and a warning sound loops; stopping it after the time ran out plays the
/// time-over sound once. A seconds label, when set, shows the whole seconds left and pops on each change.
/// </summary>
public sealed class ZarizClockUI : Behaviour
{
    public const float RevertClockTweenDuration = 3f;
    public const float EndingThreshold = 0.25f;
    public const float EndingColorSeconds = 0.5f;
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 0.3f;
    public const float DisabledColorSeconds = 0.3f;
    public const float FadeOutSeconds = 0.25f;
    public const float SecondsPopScale = 1.25f;
    public const float SecondsPopDuration = 0.2f;

    internal CanvasGroup? _canvasGroup;
    internal Transform? _clockTransform;
    internal Image? _clockBarImage;
    internal Color _clockBarNormalColor = Color.White;
    internal Color _clockBarEndingColor = Color.Red;
    internal Color _clockDisabledColor = Color.Gray;
    internal Image? _clockBackgroundImage;
    internal Text? _secondsText;
    internal Image? _clockPointerHoursImage;
    internal Image? _clockPointerMinutesImage;
    internal AudioClip? _timeEndingSfx;
    internal AudioClip? _timeOverSfx;
    internal bool _increaseTimerCount;
    internal bool _disableOnFinish;

    private static readonly Vector3 s_clockPointerAnimationRotation = new(0f, 0f, -360f);

    private Quaternion _hoursRest = Quaternion.Identity;
    private Quaternion _minutesRest = Quaternion.Identity;
    private float _roundStartTime;
    private float _roundDuration;
    private bool _ending;
    private float _currentFill = 1f;
    private Tween? _hoursTween;
    private Tween? _minutesTween;
    private Tween? _pulseTween;
    private AudioSource? _endingSound;
    private float _fillBuffer;
    private int _shownSeconds = -1;

    public bool RoundStarted { get; set; }

    /// <summary>Whether the last quarter has begun in this round.</summary>
    public bool IsEnding => _ending;

    public float CurrentFill => _currentFill;

    /// <summary>The whole seconds the label shows; -1 before the first round.</summary>
    public int ShownSeconds => _shownSeconds;

    protected override void Awake()
    {
        if (IsAlive(_clockPointerHoursImage)) _hoursRest = _clockPointerHoursImage.Transform.LocalRotation;
        if (IsAlive(_clockPointerMinutesImage)) _minutesRest = _clockPointerMinutesImage.Transform.LocalRotation;
    }

    /// <summary>The round's length in seconds and its start in engine time.</summary>
    public void Configure(int roundDuration, float roundStartTime)
    {
        _roundDuration = roundDuration;
        _roundStartTime = roundStartTime;
        // Written here rather than on the first showing of each second, inside the round's frames.
        for (var seconds = Math.Min(roundDuration, s_secondsLabels.Length - 1); seconds >= 0; seconds--) SecondsLabel(seconds);
    }

    protected override void Update() => Tick((float)Time.ScaledTime);

    /// <summary>One frame of the running clock at the given engine time.</summary>
    public void Tick(float now)
    {
        if (!RoundStarted) return;
        var t = _roundDuration > 0f ? (now - _roundStartTime) / _roundDuration : 1f;
        var fill = _increaseTimerCount ? t : 1f - t;
        var endingNow = _increaseTimerCount ? fill >= 1f - EndingThreshold : fill <= EndingThreshold;
        if (endingNow && !_ending)
        {
            _ending = true;
            StartEndingAnimations();
        }
        SetClockBarFillAmount(fill, 0f);
        ShowSeconds((int)MathF.Ceiling(Math.Clamp(_roundDuration - (now - _roundStartTime), 0f, _roundDuration)));
    }

    public void StartRoundClockAnimations()
    {
        RoundStarted = true;
        SetAlpha(1f);
        KillBarTweens();
        if (IsAlive(_clockBarImage)) _clockBarImage.Color = _clockBarNormalColor;
        if (IsAlive(_clockBackgroundImage)) _clockBackgroundImage.Color = Color.White;
        _ending = false;
        SetClockBarFillAmount(_increaseTimerCount ? 0f : 1f, 0f);
        ShowSeconds((int)_roundDuration);
        KillHands();
        if (IsAlive(_clockPointerHoursImage))
        {
            var hand = _clockPointerHoursImage.Transform;
            hand.LocalRotation = _hoursRest;
            _hoursTween = hand.DOLocalRotate(RestEuler(_hoursRest) + s_clockPointerAnimationRotation, _roundDuration, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear);
        }
        if (IsAlive(_clockPointerMinutesImage))
        {
            var hand = _clockPointerMinutesImage.Transform;
            hand.LocalRotation = _minutesRest;
            _minutesTween = hand.DOLocalRotate(RestEuler(_minutesRest) + s_clockPointerAnimationRotation, _roundDuration / 12f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
    }

    public void StopClockAnimations()
    {
        RoundStarted = false;
        _pulseTween?.Kill();
        _pulseTween = null;
        if (IsAlive(_clockTransform)) _clockTransform.DOScale(1f, PulseSeconds);
        KillHands();
        StopEndingSound();
        KillBarTweens();
        if (IsAlive(_clockBarImage)) _clockBarImage.DOColor(_clockDisabledColor, DisabledColorSeconds);
        if (IsAlive(_clockBackgroundImage)) _clockBackgroundImage.DOColor(_clockDisabledColor, DisabledColorSeconds);
        if (_timeOverSfx is not null && (float)Time.ScaledTime - _roundStartTime >= _roundDuration)
            AudioController.DoesInstanceExist()?.PlaySfx(_timeOverSfx);
        if (_disableOnFinish && IsAlive(_canvasGroup)) _canvasGroup.DOFade(0f, FadeOutSeconds);
    }

    public void RevertClockAnimations()
    {
        SetAlpha(1f);
        SetClockBarFillAmount(_increaseTimerCount ? 0f : 1f, RevertClockTweenDuration);
        ShowSeconds((int)_roundDuration);
        KillHands();
        if (IsAlive(_clockPointerHoursImage))
            _hoursTween = _clockPointerHoursImage.Transform.DOLocalRotate(RestEuler(_hoursRest), RevertClockTweenDuration).SetEase(Ease.OutBounce);
        if (IsAlive(_clockPointerMinutesImage))
            _minutesTween = _clockPointerMinutesImage.Transform.DOLocalRotate(RestEuler(_minutesRest), RevertClockTweenDuration).SetEase(Ease.OutBounce);
    }

    public void DisableClock()
    {
        RoundStarted = false;
        SetAlpha(0f);
        SetClockBarFillAmount(1f, 0f);
        if (IsAlive(_clockBarImage)) _clockBarImage.Color = _clockDisabledColor;
        if (IsAlive(_clockBackgroundImage)) _clockBackgroundImage.Color = _clockDisabledColor;
    }

    /// <summary>At once with no duration; otherwise the bar eases toward a tweened buffer by the frame's share.</summary>
    public void SetClockBarFillAmount(float fill, float duration)
    {
        _currentFill = fill;
        if (!IsAlive(_clockBarImage)) return;
        var bar = _clockBarImage;
        if (duration.Approximately(0f))
        {
            bar.FillAmount = fill;
            return;
        }
        TweenClockBarFill(bar, fill, duration);
    }

    // Apart from the per-frame path above: its lambdas' captures would be allocated on every call.
    private void TweenClockBarFill(Image bar, float fill, float duration)
    {
        KillBarTweens();
        _fillBuffer = bar.FillAmount;
        Tween.To(() => _fillBuffer, v => _fillBuffer = v, fill, duration).SetTarget(this)
            .OnUpdate(() => bar.FillAmount += (_fillBuffer - bar.FillAmount) * Math.Clamp(Time.DeltaTime, 0f, 1f));
    }

    /// <summary>Writes the seconds into the label, popping it when the number changes.</summary>
    private void ShowSeconds(int seconds)
    {
        if (seconds == _shownSeconds || !IsAlive(_secondsText)) return;
        _shownSeconds = seconds;
        _secondsText.Content = SecondsLabel(seconds);
        var label = _secondsText.Transform;
        label.DOKill();
        if (_popTween is null || !ReferenceEquals(_poppedLabel, label)) _popTween = PopTween(label);
        else _popTween.Restart();
    }

    // Made once per label and restarted on each change: a pop a second allocates nothing.
    private Tweener<Vector3> PopTween(Transform label)
    {
        _poppedLabel = label;
        return Tween.To(() => label.LocalScale, v => label.LocalScale = v, Vector3.One, SecondsPopDuration)
            .From(new Vector3(SecondsPopScale, SecondsPopScale, 1f)).SetTarget(label).SetEase(Ease.OutQuad);
    }

    private static readonly string?[] s_secondsLabels = new string?[1000];
    private Transform? _poppedLabel;
    private Tweener<Vector3>? _popTween;

    // A round's seconds are written once each per process, not once per round.
    private static string SecondsLabel(int seconds) =>
        seconds is >= 0 and < 1000
            ? s_secondsLabels[seconds] ??= seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // At once, ending a fade-out still running from the last stop.
    private void SetAlpha(float alpha)
    {
        if (!IsAlive(_canvasGroup)) return;
        _canvasGroup.DOKill();
        _canvasGroup.Alpha = alpha;
    }

    private void StartEndingAnimations()
    {
        KillBarTweens();
        if (IsAlive(_clockBarImage)) _clockBarImage.DOColor(_clockBarEndingColor, EndingColorSeconds);
        if (IsAlive(_clockTransform)) _pulseTween = _clockTransform.DOScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo);
        if (_timeEndingSfx is not null) _endingSound = AudioController.DoesInstanceExist()?.PlaySfx(_timeEndingSfx, loop: true, 1f, 1f, 0f);
    }

    private void StopEndingSound()
    {
        if (_endingSound is { } source && IsAlive(source)) source.Stop();
        _endingSound = null;
    }

    private void KillBarTweens()
    {
        Tween.Kill(this);
        if (IsAlive(_clockBarImage)) _clockBarImage.DOKill();
    }

    private void KillHands()
    {
        _hoursTween?.Kill();
        _minutesTween?.Kill();
        _hoursTween = null;
        _minutesTween = null;
    }

    private static Vector3 RestEuler(Quaternion rest) => EulerAngles.FromQuaternion(rest);
}
