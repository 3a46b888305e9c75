using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Theme;

/// <summary>
/// The knob of an on/off switch: at the track's left end while the toggle is off, at its right end while on, so the
/// state reads without colour alone. Checked every frame, as the toggle raises no callback for a silent change.
/// </summary>
public sealed class ToggleSwitchKnob : Behaviour
{
    /// <summary>The knob's centre as a share of the track's width, off and on.</summary>
    public const float OffX = 0.27f, OnX = 0.73f;

    public Toggle? Toggle { get; set; }

    public RectTransform? Knob { get; set; }

    protected override void LateUpdate()
    {
        if (Toggle is null || Knob is null) return;
        var x = Toggle.IsOn ? OnX : OffX;
        if (Knob.AnchorMin.X == x) return;
        Knob.AnchorMin = new Vector2(x, 0.5f);
        Knob.AnchorMax = new Vector2(x, 0.5f);
    }
}
