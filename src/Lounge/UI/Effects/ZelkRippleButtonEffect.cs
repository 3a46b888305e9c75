using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Effects;

/// <summary>
/// Click feedback drawn in the control's own material: a background wave and then a foreground wave grow as two
/// circle radii of the ripple material (normalised to the graphic's width), with a punch of the control's scale.
/// It becomes a <see cref="ZelkButton"/>'s animatable, follows a toggle, or watches the selection as
/// <see cref="RippleButtonTransition"/> does. The waves are drawn by <see cref="RippleWavesGraphic"/> over the
/// target graphic, cut to its rounded shape.
/// </summary>
public sealed class ZelkRippleButtonEffect : ClickFeedbackEffect
{
    public const string ForegroundCutoff = "_ForegroundCutoff", BackgroundCutoff = "_BackgroundCutoff", AspectRatio = "_AspectRatio";
    public const string ForegroundColor = "_ForegroundColor", BackgroundColor = "_BackgroundColor", SpriteRect = "_Rect";
    public const string DrawEffectOnlyKeyword = "DRAW_EFFECT_ONLY", UseUv1Keyword = "USE_UV1_FOR_RIPPLE_EFFECT";

    internal UiMaterial _rippleMaterial = new("Ripple");
    internal bool _useUV1ForRippleEffect = true;
    internal bool _drawRenderEffectOnlyOnTargetGraphic;
    internal Graphic? _targetGraphic;
    internal float _buttonTweenPunchScale = 0.15f;
    internal Color _backgroundRippleColor = new(128, 128, 128, 128);
    internal Color _foregroundRippleColor = new(191, 191, 191, 128);
    internal float _tweenDuration = 0.3f;
    internal float _initialForegroundRadius;
    internal float _finalForegroundRadius = 0.5f;
    internal float _initialBackgroundRadius;
    internal float _finalBackgroundRadius = 0.75f;
    internal float _backgroundTweenProgressToFinalValue = 0.4f;
    internal float _foregroundTweenRequiredProgressToInit = 0.7f;

    private float _currentFgRadius;
    private float _currentBgRadius;
    private RippleWavesGraphic? _waves;

    /// <summary>The copy of the ripple material the target graphic draws its waves with (made at set-up).</summary>
    public UiMaterial? Material { get; private set; }

    public float CurrentForegroundRadius => _currentFgRadius;
    public float CurrentBackgroundRadius => _currentBgRadius;

    protected override void Start()
    {
        base.Start();
        FollowClickable(_targetGraphic?.RectTransform ?? RectTransform);
        SetUpMaterial();
    }

    protected override void Update()
    {
        if (Material is null) SetUpMaterial();
        WatchSelection();
    }

    /// <summary>True when the watched control tints its own colour on press, which would hide the waves.</summary>
    public bool IsButtonUsingIncompatibleTransition() =>
        _targetClickableSelectable is Button { Transition: SelectableTransition.ColorTint };

    public override void TriggerEffect()
    {
        if (IsUnselectedToggle()) return;
        ClickActionIfImmediate();
        if (Material is null) SetUpMaterial();
        var material = Material!;
        var rect = (_targetGraphic?.RectTransform ?? RectTransform).Rect;
        material.SetFloat(AspectRatio, rect.Height > 0 ? rect.Width / rect.Height : 1f);
        var target = Restart();
        target.LocalScale = _initialScale;
        material.SetVector(SpriteRect, SpriteRectOf(_targetGraphic));
        var background = _tweenDuration * _backgroundTweenProgressToFinalValue;
        var foregroundStart = _tweenDuration * _foregroundTweenRequiredProgressToInit;
        var sequence = Tween.Sequence();
        sequence.Join(target.DOPunchScale(new Vector3(_buttonTweenPunchScale, _buttonTweenPunchScale, 1f), _tweenDuration, vibrato: 0, elasticity: 0));
        sequence.Insert(0, Tween.To(() => _currentBgRadius, r => SetRadius(ref _currentBgRadius, BackgroundCutoff, r), _finalBackgroundRadius, background)
            .From(_initialBackgroundRadius).SetEase(Ease.Linear));
        sequence.Insert(foregroundStart, Tween.To(() => _currentFgRadius, r => SetRadius(ref _currentFgRadius, ForegroundCutoff, r), _finalForegroundRadius, _tweenDuration - foregroundStart)
            .From(_initialForegroundRadius).SetEase(Ease.Linear));
        Play(sequence);
    }

    /// <summary>Both radii back to 0: no wave shows.</summary>
    public override void ResetEffect()
    {
        _currentFgRadius = 0;
        _currentBgRadius = 0;
        Material?.SetFloat(ForegroundCutoff, 0);
        Material?.SetFloat(BackgroundCutoff, 0);
    }

    /// <summary>
    /// The second texture coordinate of every vertex: its position normalised over the mesh's extent, clamped to
    /// 0..1; an empty horizontal extent gives u = 1 and an empty vertical one v = 0.
    /// </summary>
    public static void ModifyMesh(ReadOnlySpan<Vector2> positions, Span<Vector4> uv1)
    {
        if (positions.Length == 0) return;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        for (var i = 0; i < positions.Length; i++)
        {
            var u = size.X > 0 ? Math.Clamp((positions[i].X - min.X) / size.X, 0f, 1f) : 1f;
            var v = size.Y > 0 ? Math.Clamp((positions[i].Y - min.Y) / size.Y, 0f, 1f) : 0f;
            uv1[i] = new Vector4(u, v, 0, 0);
        }
    }

    private void SetRadius(ref float field, string property, float value)
    {
        field = value;
        Material?.SetFloat(property, value);
    }

    private void SetUpMaterial()
    {
        Material = _rippleMaterial.Copy();
        Material.SetKeyword(DrawEffectOnlyKeyword, _drawRenderEffectOnlyOnTargetGraphic);
        Material.SetKeyword(UseUv1Keyword, _useUV1ForRippleEffect);
        ResetEffect();
        Material.SetColor(BackgroundColor, _backgroundRippleColor);
        Material.SetColor(ForegroundColor, _foregroundRippleColor);
        if (_targetGraphic is null) return;
        _waves ??= RippleWavesGraphic.Create(_targetGraphic);
        _waves.Material = Material;
    }

    private static Vector4 SpriteRectOf(Graphic? graphic)
    {
        if (graphic is not Image { Sprite: { } sprite }) return new Vector4(0, 0, 1, 1);
        if (sprite.Texture is not { Width: > 0, Height: > 0 } texture) return default;
        var r = sprite.Rect;
        return new Vector4(r.X / texture.Width, r.Y / texture.Height, r.XMax / texture.Width, r.YMax / texture.Height);
    }
}
