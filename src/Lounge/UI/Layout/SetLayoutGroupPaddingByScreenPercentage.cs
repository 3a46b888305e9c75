using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Layout;

/// <summary>Sets chosen sides of a layout group's padding to shares of the screen's width (left, right) or height (top, bottom).</summary>
public sealed class SetLayoutGroupPaddingByScreenPercentage : UIBehaviour
{
    internal LayoutGroup? _layoutGroup;
    internal bool _applyLeftPadding;
    internal float _paddingLeft;
    internal bool _applyRightPadding;
    internal float _paddingRight;
    internal bool _applyTopPadding;
    internal float _paddingTop;
    internal bool _applyBottomPadding;
    internal float _paddingBottom;

    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Refreshes even when the screen size is unchanged.</summary>
    public void ForceRefresh() => RefreshPadding(true);

    private void RefreshPadding(bool force)
    {
        var width = Screen.Width;
        var height = Screen.Height;
        if (!force && width == _screenWidth && height == _screenHeight) return;
        _screenWidth = width;
        _screenHeight = height;
        if (!EngineObject.IsAlive(_layoutGroup)) return;
        var padding = _layoutGroup.Padding;
        if (_applyLeftPadding) padding = padding with { Left = Pixels(_paddingLeft, width) };
        if (_applyRightPadding) padding = padding with { Right = Pixels(_paddingRight, width) };
        if (_applyBottomPadding) padding = padding with { Bottom = Pixels(_paddingBottom, height) };
        if (_applyTopPadding) padding = padding with { Top = Pixels(_paddingTop, height) };
        _layoutGroup.Padding = padding;
        _layoutGroup.ForceLayoutRefresh(false);
    }

    // In single precision, as the share is stored: 0.05 × 50 is then exactly 2.5, which goes to 2.
    private static int Pixels(float share, int size) => (int)MathF.Round(share * size, MidpointRounding.ToEven);

    protected override void OnEnable() => RefreshPadding(false);

    protected override void OnRectTransformDimensionsChange() => RefreshPadding(true);
}
