using Lounge.Engine;

namespace Lounge.WindowProbe;

/// <summary>
/// What the UI probe laid out and saw. Rectangles are window pixels from the top left (as screenshots and xdotool
/// count them), turned from the UI's y-up rectangles.
/// </summary>
public sealed record UiReport(
    int ScreenWidth,
    int ScreenHeight,
    float ScaleFactor,
    Rect Button,
    Rect ButtonLabel,
    Rect Toggle,
    Rect ToggleCheck,
    Rect Field,
    Rect FieldText,
    Rect Slider,
    Rect SliderFill,
    Rect Qr,
    List<Rect> Swatches,
    int ButtonClicks,
    bool ToggleOn,
    string FieldValue);
