using Lounge.Engine;

namespace Lounge.UI.Theme;

/// <summary>How the focused control looks: a thick outline in the accent colour around it and a small scale-up.</summary>
public static class FocusStyle
{
    public static Color OutlineColor => Palette.Accent;

    /// <summary>Outline width in canvas units (host: 8 px at 1080 p).</summary>
    public const float OutlineWidth = 8;

    /// <summary>The clear ring between the control's edge and the outline, so that it shows on an accent face too.</summary>
    public const float OutlineGap = 6;
}
