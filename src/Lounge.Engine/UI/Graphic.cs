using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;

namespace Lounge.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, a pointer-target flag and a drawing step. The drawn colour is
/// <see cref="Color"/> times the cross-fade tint (selectable transitions) times the canvas groups' alpha.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;
    private bool _tintUnscaled;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; off lets it pass to what lies behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The cross-fade tint now (white when none ran).</summary>
    public Color CanvasTint => _tint;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.ParentField)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.IsActiveAndEnabled) return canvas;
            }
            return null;
        }
    }

    /// <summary>The colour this graphic draws with, before the canvas groups' alpha.</summary>
    public Color DrawColor => _tint == Color.White ? Color : Color * _tint;

    /// <summary>Fades the tint to a colour over a duration (0: at once), keeping the tint's alpha unless <paramref name="useAlpha"/>.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target with { A = _tint.A };
        StartTint(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha over a duration (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartTint(_tint.WithAlpha(Math.Clamp(alpha, 0f, 1f)), duration, ignoreTimeScale);

    private void StartTint(Color target, float duration, bool unscaled)
    {
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            _tint = _tintTo = target;
            _tintDuration = 0;
            return;
        }
        if (target == _tint && target == _tintTo) return;
        _tintFrom = _tint;
        _tintTo = target;
        _tintDuration = duration;
        _tintUnscaled = unscaled;
        _tintStart = unscaled ? Runtime.Time.UnscaledTime : Runtime.Time.ScaledTime;
        UiSystem.For(Runtime).StartFade(this);
    }

    /// <summary>One frame of the running cross-fade; false once it has finished.</summary>
    internal bool StepFade(DeviceTime time)
    {
        if (_tintDuration <= 0) return false;
        var now = _tintUnscaled ? time.UnscaledTime : time.ScaledTime;
        var t = (float)((now - _tintStart) / _tintDuration);
        if (t >= 1f)
        {
            _tint = _tintTo;
            _tintDuration = 0;
            return false;
        }
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        return true;
    }

    /// <summary>Draws the graphic into its rectangle; the context places local UI coordinates on the screen.</summary>
    protected internal abstract void OnDraw(UiDrawContext context);

    /// <summary>Whether a pointer at this screen point (y up) hits the graphic: inside its rectangle and not refused by a filter.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint)
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICanvasRaycastFilter filter && UiSystem.IsLive(components[i]) && !filter.IsRaycastLocationValid(screenPoint))
                return false;
        return true;
    }

    /// <summary>The first enabled gradient on this object, read when the graphic draws; null when there is none.</summary>
    public IGraphicGradient? Gradient
    {
        get
        {
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IGraphicGradient gradient && UiSystem.IsLive(components[i]))
                    return gradient;
            return null;
        }
    }

    /// <summary>Asks for a rebuild of the layout this graphic is part of.</summary>
    public void SetLayoutDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        _ = RectTransform;
        SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        _tint = _tintTo;
        _tintDuration = 0;
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!UiSystem.For(Runtime).IsRebuildingLayout) SetLayoutDirty();
    }

    protected internal override void OnTransformParentChanged() => SetLayoutDirty();
}
