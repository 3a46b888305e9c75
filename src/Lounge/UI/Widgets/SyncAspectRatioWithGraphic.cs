/*
 * Each frame measures the picture's rectangle and passes its width divided by its height to the
 * fitter, so 200 by 100 gives 2.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Widgets;

/// <summary>Keeps an aspect-ratio fitter at the ratio of its picture's rectangle.</summary>
public class SyncAspectRatioWithGraphic : Behaviour
{
    private float _targetAspect;

    public Image? Image { get; set; }
    public RawImage? RawImage { get; set; }
    public AspectRatioFitter? AspectRatioFitter { get; set; }

    public float TargetAspect => _targetAspect;

    protected override void Update()
    {
        // RawImage wins when both are set.
        Graphic? graphic = RawImage is not null ? RawImage : Image;
        if (graphic is null) return;
        var size = graphic.RectTransform.Rect.Size;
        // A rectangle without height has no ratio, so the last one stays.
        if (size.Y == 0) return;
        var ratio = size.X / size.Y;
        if (ResponsiveCollectionLayoutGroup.Approximately(ratio, 0)) return;
        _targetAspect = ratio;
        // Written only when it really differs, which avoids setting the fitter every frame.
        if (AspectRatioFitter is { } fitter && !ResponsiveCollectionLayoutGroup.Approximately(fitter.AspectRatio, ratio)) fitter.AspectRatio = ratio;
    }
}
