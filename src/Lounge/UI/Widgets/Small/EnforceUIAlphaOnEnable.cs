/*
 * Applies one alpha to a canvas group, a graphic or both, each time the component is enabled and
 * whenever RefreshAlpha is called.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;

namespace Lounge.UI.Widgets.Small;

/// <summary>Puts a group or a graphic at a chosen alpha whenever this component is enabled.</summary>
public sealed class EnforceUIAlphaOnEnable : ZelkBehaviour
{
    internal float _targetAlpha;
    internal CanvasGroup? _targetCanvasGroup;
    internal Graphic? _targetGraphic;

    /// <summary>
    /// Setting this only stores the value; call RefreshAlpha to show it before the next enable.
    /// </summary>
    public float TargetAlpha { get => _targetAlpha; set => _targetAlpha = value; }
    public CanvasGroup? TargetCanvasGroup { get => _targetCanvasGroup; set => _targetCanvasGroup = value; }
    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshAlpha();
    }

    public void RefreshAlpha()
    {
        if (_targetCanvasGroup is not null) _targetCanvasGroup.SetAlpha(_targetAlpha, true);
        // Only the alpha is replaced, so the graphic keeps its red, green and blue.
        if (EngineObject.IsAlive(_targetGraphic)) _targetGraphic.Color = _targetGraphic.Color.WithAlpha(_targetAlpha);
    }
}
