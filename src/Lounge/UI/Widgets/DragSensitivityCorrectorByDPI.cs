using Lounge.Engine;
using Lounge.Engine.UI.Events;
namespace Lounge.UI.Widgets;

/// <summary>
/// Sets the event system's drag threshold from the screen density: density × base / base density, halves to even,
/// at least 1. The event system's own density scaling is turned off, so the threshold is not scaled twice.
/// </summary>
public class DragSensitivityCorrectorByDPI : Behaviour
{
    public EventSystem? EventSystem { get; set; }
    public int BaseThreshold { get; set; } = 6;
    public int BaseDPI { get; set; } = 210;
    public int DragThreshold { get; private set; }

    protected override void Start()
    {
        if (EventSystem is { } configured) BaseThreshold = configured.PixelDragThreshold;
        DragThreshold = Threshold(Screen.Dpi, BaseThreshold, BaseDPI);
        if ((EventSystem ?? GetComponent<EventSystem>()) is { } events)
        {
            events.PixelDragThreshold = DragThreshold;
            events.DragThresholdReferenceDpi = 0;
        }
    }

    public static int Threshold(float dpi, int baseThreshold, int baseDpi) =>
        baseDpi <= 0 ? Math.Max(1, baseThreshold) : Math.Max(1, (int)Math.Round(dpi * baseThreshold / baseDpi, MidpointRounding.ToEven));
}
