/*
 * Each frame compares the screen size with the last one applied and, when it differs, resizes
 * Target, or its own rectangle when there is none.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Widgets;

/// <summary>Sizes a rectangle to a share of the screen's pixel size, again whenever the screen size changes.</summary>
public class ScaleScreenRectToScreenPercentage : Behaviour
{
    /// <summary>
    /// No real screen measures -1, so the first Update applies the size.
    /// </summary>
    private int _lastWidth = -1, _lastHeight = -1;
    private float _widthPercentage = 0.1f, _heightPercentage = 0.1f;

    public RectTransform? Target { get; set; }

    /// <summary>
    /// Clamped so the rectangle neither vanishes nor outgrows the screen: 0 becomes 0.01 and 2
    /// becomes 1.
    /// </summary>
    public float WidthPercentage { get => _widthPercentage; set => _widthPercentage = Math.Clamp(value, 0.01f, 1f); }

    public float HeightPercentage { get => _heightPercentage; set => _heightPercentage = Math.Clamp(value, 0.01f, 1f); }

    protected override void Update()
    {
        var rt = Target ?? (RectTransform)Transform;
        if (Screen.Width == _lastWidth && Screen.Height == _lastHeight) return;
        rt.SizeDelta = new Vector2(_widthPercentage * Screen.Width, _heightPercentage * Screen.Height);
        (_lastWidth, _lastHeight) = (Screen.Width, Screen.Height);
    }
}
