/*
 * Animates a target's scale between an out value and an in value. Each request kills the target's
 * running tween before starting its own, so two directions do not compete. The direction flag
 * changes when a tween starts, not when it ends, which lets ToggleScale reverse a movement
 * halfway.
 */
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;

namespace Lounge.UI.Utilities;

/// <summary>Scales an interface element in (from its out scale) and out again, with an eased tween.</summary>
public sealed class RectScaleInOutEffect : Behaviour
{
    internal RectTransform? _target;
    internal bool _scaleOnStart = true;
    internal float _scaleInValue = 1;
    internal float _scaleOutValue;
    internal float _scaleDuration = 0.5f;
    internal Ease _scaleEase = Ease.OutBack;
    /// <summary>
    /// Starts as true, so with ScaleOnStart off the first toggle scales out.
    /// </summary>
    private bool _isScaleIn = true;

    public RectTransform? Target { get => _target; set => _target = value; }
    public bool ScaleOnStart { get => _scaleOnStart; set => _scaleOnStart = value; }
    public float ScaleInValue { get => _scaleInValue; set => _scaleInValue = value; }
    public float ScaleOutValue { get => _scaleOutValue; set => _scaleOutValue = value; }
    public float ScaleDuration { get => _scaleDuration; set => _scaleDuration = value; }
    public Ease ScaleEase { get => _scaleEase; set => _scaleEase = value; }
    public bool IsScaleIn => _isScaleIn;

    protected override void Start()
    {
        base.Start();
        if (_scaleOnStart) DoScaleIn();
    }

    public void DoScaleIn()
    {
        if (!EngineObject.IsAlive(_target)) return;
        _target.DOKill();
        // Scaling in jumps to the out scale first, whatever the current size; scaling out
        // continues from the current scale.
        _target.LocalScale = new System.Numerics.Vector3(_scaleOutValue);
        _target.DOScale(_scaleInValue, _scaleDuration).SetEase(_scaleEase);
        _isScaleIn = true;
    }

    public void DoScaleOut()
    {
        if (!EngineObject.IsAlive(_target)) return;
        _target.DOKill();
        _target.DOScale(_scaleOutValue, _scaleDuration).SetEase(_scaleEase);
        _isScaleIn = false;
    }

    public void ToggleScale()
    {
        if (_isScaleIn) DoScaleOut();
        else DoScaleIn();
    }

    protected override void OnDestroy()
    {
        // The target may be a different object that outlives this one, so its tween is stopped
        // explicitly.
        if (EngineObject.IsAlive(_target)) _target.DOKill();
        base.OnDestroy();
    }
}
