using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.UI.Controls;

namespace Lounge.UI.Effects;

/// <summary>
/// Click feedback of a control: on a click (a <see cref="ZelkButton"/>, whose animatable it becomes), a toggle change
/// or the selection leaving any other selectable, the control shrinks and springs back while a ripple grows from the
/// touch point, cut to a mask. By default the button's click action runs when the animation ends; a new trigger kills
/// the running animation without completing it, so an interrupted animation never runs its held-back action.
/// </summary>
public sealed class RippleButtonTransition : ClickFeedbackEffect
{
    public const float TweenDuration = 0.35f;
    public const float ButtonInitialScale = 0.8f;
    public const float FinalScale = 2.0f;

    internal bool _useRippleGraphic = true;
    internal bool _applyMask = true;
    internal bool _positionRippleOnTouchPosition = true;
    internal bool _useAdditiveBlend;
    internal RippleGraphic? _rippleImageBlueprint;
    internal UiMaterial? _materialAdditive;
    internal UiMaterial? _materialMultiply;
    internal Graphic? _targetGraphicForMask;
    internal RectTransform? _rippleParentOverride;
    internal Color _rippleColor = new(191, 191, 191, 191);

    private RippleMask? _mask;
    private RippleGraphic? _rippleImage;
    private bool _maskOriginalState;

    public bool ShowMissingAdditiveMaterialWarning => _materialAdditive is null;
    public bool ShowMissingMultiplyMaterialWarning => _materialMultiply is null;

    /// <summary>The ripple picture, once the first trigger made it.</summary>
    public RippleGraphic? RippleImage => _rippleImage;

    public RippleMask? Mask => _mask;

    protected override void Start()
    {
        base.Start();
        ResetEffect();
        FollowClickable(RectTransform);
    }

    protected override void Update()
    {
        if (Application.IsPlaying) WatchSelection();
    }

    public override void TriggerEffect()
    {
        if (_useRippleGraphic) SetUp();
        if (IsUnselectedToggle()) return;
        ClickActionIfImmediate();
        var target = Restart();
        target.LocalScale = ButtonInitialScale * _initialScale;
        var sequence = Tween.Sequence();
        sequence.Append(target.DOScale(_initialScale, TweenDuration).SetEase(Ease.OutBack));
        if (_useRippleGraphic && _rippleImage is not null)
        {
            var ripple = _rippleImage;
            ripple.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            sequence.Join(ripple.Transform.DOScale(new Vector3(FinalScale, FinalScale, 1f), TweenDuration).SetEase(Ease.Linear));
            ripple.Enabled = true;
            if (_applyMask && _mask is not null) _mask.Enabled = true;
        }
        Play(sequence);
        PositionRipple();
    }

    /// <summary>Hides the ripple and gives the mask back its own state.</summary>
    public override void ResetEffect()
    {
        if (_rippleImage is not null) _rippleImage.Enabled = false;
        if (_mask is not null) _mask.Enabled = _maskOriginalState;
    }

    private void SetUp()
    {
        if (_mask is null && _applyMask)
        {
            var owner = _targetGraphicForMask is not null && EngineObject.IsAlive(_targetGraphicForMask) ? _targetGraphicForMask.GameObject
                : _rippleParentOverride is not null ? _rippleParentOverride.GameObject : GameObject;
            _mask = owner.GetComponent<RippleMask>();
            if (_mask is not null) _maskOriginalState = _mask.Enabled;
            else
            {
                _mask = owner.AddComponent<RippleMask>();
                _mask.Enabled = false;
                _maskOriginalState = false;
            }
        }
        if (_rippleImage is null)
        {
            var parent = _rippleParentOverride ?? _tweenTarget ?? RectTransform;
            _rippleImage = _rippleImageBlueprint is not null ? Instantiate(_rippleImageBlueprint, parent) : NewRipple(parent);
            _rippleImage.GameObject.SetActive(true);
            // Above the control's face, below its label.
            _rippleImage.Transform.SetAsFirstSibling();
            _rippleImage.Transform.LocalScale = Vector3.One;
            _rippleImage.Color = _rippleColor;
        }
        _rippleImage.Mask = _applyMask ? _mask : null;
        var material = _useAdditiveBlend ? _materialAdditive : _materialMultiply;
        if (material is not null && !ReferenceEquals(_rippleImage.Material, material)) _rippleImage.Material = material;
        ResetEffect();
    }

    /// <summary>A ripple as wide as the larger side of its parent, centred on it.</summary>
    private static RippleGraphic NewRipple(RectTransform parent)
    {
        var rt = new GameObject("Ripple").AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        var side = MathF.Max(parent.Rect.Width, parent.Rect.Height);
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(side, side));
        return rt.GameObject.AddComponent<RippleGraphic>();
    }

    private void PositionRipple()
    {
        if (!_useRippleGraphic || !_positionRippleOnTouchPosition || _rippleImage is null) return;
        if (_targetClickableSelectable is not ZelkButton { LastEventData: { } pointer }) return;
        var parent = (RectTransform)_rippleImage.Transform.Parent!;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, pointer.Position, out var local)) return;
        _rippleImage.Transform.LocalPosition = new Vector3(local, 0);
    }
}
