using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Controls;

/// <summary>Applies a colour set per selection state to another graphic; driven from the scenes.</summary>
public sealed class UIColorTransition : UIBehaviour
{
    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    /// <summary>The graphic to colour; the one on the same object when unset.</summary>
    internal Graphic? _graphic;

    internal ColorBlock _colors = ColorBlock.DefaultColorBlock;

    private Graphic? Target => EngineObject.IsAlive(_graphic) ? _graphic : _graphic = GetComponent<Graphic>();

    /// <summary>Cross-fades the graphic to the state's colour times the multiplier (opaque black for an unknown state).</summary>
    public void DoStateTransition(SelectionState state, bool instant)
    {
        var color = state switch
        {
            SelectionState.Normal => _colors.NormalColor,
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => Color.Black,
        };
        var m = _colors.ColorMultiplier;
        StartColorTween(new Color(Scale(color.R, m), Scale(color.G, m), Scale(color.B, m), Scale(color.A, m)), instant);
    }

    /// <summary>Fades the colour, alpha included, over the set's fade time on unscaled time; nothing without a graphic.</summary>
    public void StartColorTween(Color targetColor, bool instant) =>
        Target?.CrossFadeColor(targetColor, instant ? 0f : _colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);

    private static byte Scale(byte value, float factor) => (byte)Math.Clamp(MathF.Round(value * factor), 0f, 255f);
}
