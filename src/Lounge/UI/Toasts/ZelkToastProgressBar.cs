/*
 * Runs one toast, using a tween both as its visible progress and as its timer. Init fills in the
 * data, Show starts the tween, and Cleanup, reached on completion or by a direct call, hides the
 * toast and raises EvtFinished. The tween field doubles as the active flag.
 */
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Toasts;

/// <summary>A toast with a title and a bar that fills over its duration; done when the bar is full.</summary>
public class ZelkToastProgressBar : ZelkBehaviour, IZelkToast
{
    private float _duration;
    private Tween? _fillAmountTweener;

    public CanvasGroup? CanvasGroup { get; set; }

    public Text? Title { get; set; }

    public Image? LockSlider { get; set; }

    public event Action<ZelkToastProgressBar>? EvtFinished;

    public bool IsActive => _fillAmountTweener is not null;

    public float Duration => _duration;

    public virtual void Init(string title, float duration, Transform parent)
    {
        GameObject.Name = title;
        if (Title is not null) Title.Content = title;
        _duration = duration;
        if (!ReferenceEquals(Transform.Parent, parent)) Transform.SetParent(parent);
    }

    public virtual void Show()
    {
        if (CanvasGroup is not null) CanvasGroup.Alpha = 1;
        _fillAmountTweener?.Kill();
        _fillAmountTweener = null;
        if (LockSlider is null)
        {
            // Without a slider, an empty tween of the same length keeps the time, so the toast
            // still ends after its duration.
            _fillAmountTweener = Tween.To(() => 0f, _ => { }, 1f, _duration).OnComplete(Cleanup);
            return;
        }
        LockSlider.FillAmount = 0;
        _fillAmountTweener = LockSlider.DOFillAmount(1, _duration).OnComplete(Cleanup);
    }

    public virtual void Cleanup()
    {
        if (_fillAmountTweener is { } tween)
        {
            // The callback is detached before the kill, and the field cleared before EvtFinished,
            // so listeners already see IsActive as false.
            tween.OnComplete(null);
            tween.Kill();
            _fillAmountTweener = null;
        }
        if (CanvasGroup is not null) CanvasGroup.Alpha = 0;
        EvtFinished?.Invoke(this);
    }
}
