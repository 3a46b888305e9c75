using Lounge.Engine;

namespace Lounge.WindowProbe;

/// <summary>
/// What the settings probe saw: the window's size (read from raylib after the frame) before the apply, after it,
/// after a second apply and after that one went back unconfirmed; the option dialog's buttons (window pixels), the
/// Keep button's corner radius in pixels, the point the ripple grows from, its scale and the Keep button's rectangle
/// in the ripple screenshot.
/// </summary>
public sealed record SettingsReport(int WidthBefore, int HeightBefore, int WidthApplied, int HeightApplied, int WidthSecond, int HeightSecond,
    int WidthReverted, int HeightReverted, string AppliedResolution, string RevertedResolution, string[] DialogOptions, Rect KeepButton, Rect RevertButton, float KeepRadius, float[] RipplePoint, float RippleScale,
    Rect KeepButtonAtRipple, string[] Screenshots);
