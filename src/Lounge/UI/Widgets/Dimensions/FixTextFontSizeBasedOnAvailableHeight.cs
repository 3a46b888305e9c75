using Lounge.Engine;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>
/// Sets a text's font size to a share of the element's height (or the screen's), and lets it shrink down to a share
/// of that size by auto-sizing when asked or when the screen is not the reference screen.
/// </summary>
public sealed class FixTextFontSizeBasedOnAvailableHeight : AFixDimensionBasedOnDeviceDpi<Text>
{
    internal bool _setAutoSize;
    internal bool _neverSetAutoSize;
    internal bool _useScreenHeight;
    internal float _minSizePercentageOnAutoSize = 0.75f;

    public bool SetAutoSize { get => _setAutoSize; set => _setAutoSize = value; }
    public bool NeverSetAutoSize { get => _neverSetAutoSize; set => _neverSetAutoSize = value; }
    public bool UseScreenHeight { get => _useScreenHeight; set => _useScreenHeight = value; }
    public float MinSizePercentageOnAutoSize { get => _minSizePercentageOnAutoSize; set => _minSizePercentageOnAutoSize = value; }

    public override bool MustUseInverseValue => true;

    private float Available => _useScreenHeight ? Screen.Height : OwnHeight;

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        var text = _targetComponent!;
        var size = _baseValue * Available;
        text.FontSize = size;
        if (!Application.IsPlaying || _neverSetAutoSize) return;
        text.EnableAutoSizing = _setAutoSize || !Screen.Dpi.Approximately(_baseValueReferencePPI);
        text.FontSizeMax = size;
        text.FontSizeMin = _minSizePercentageOnAutoSize * size;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => HasTarget && Available > 0 ? _targetComponent!.FontSize / Available : 0;
}
