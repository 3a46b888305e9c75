using Lounge.Engine;

namespace Lounge.UI.Theme;

/// <summary>How the focused control looks: a thick outline in the accent colour around it and a small scale-up.</summary>
public static class FocusStyle
{
    public static Color OutlineColor => Palette.Accent;

    /// <summary>Outline width in canvas units (host: 6 px at 1080 p).</summary>
    public const float OutlineWidth = 6;

    /// <summary>How far the outline stands off the control's edge.</summary>
    public const float OutlineGap = 6;
}
