using Lounge.Engine;

namespace Lounge.UI.Theme;

/// <summary>The colours of every screen, host and phone. Change one here and it changes everywhere.</summary>
public static class Palette
{
    /// <summary>Top and bottom of the background's vertical gradient: a deep, slightly saturated indigo.</summary>
    public static readonly Color BackgroundTop = new(0x22, 0x26, 0x4A);
    public static readonly Color BackgroundBottom = new(0x0D, 0x0F, 0x22);

    /// <summary>Panels a step lighter than the background; raised panels (cards, the focused row) a step more.</summary>
    public static readonly Color Panel = new(0x2A, 0x2F, 0x5C);
    public static readonly Color PanelRaised = new(0x37, 0x3D, 0x73);
    public static readonly Color PanelOutline = new(0xFF, 0xFF, 0xFF, 0x2E);

    /// <summary>The one bright colour of the primary action and of focus.</summary>
    public static readonly Color Accent = new(0x2D, 0xE1, 0xC2);
    public static readonly Color AccentPressed = new(0x1F, 0xA8, 0x91);

    public static readonly Color TextPrimary = new(0xFF, 0xFF, 0xFF);
    public static readonly Color TextSecondary = new(0xC3, 0xC8, 0xEE);
    public static readonly Color TextMuted = new(0x8A, 0x91, 0xC2);

    /// <summary>Text and symbols drawn on the accent colour.</summary>
    public static readonly Color TextOnAccent = new(0x0D, 0x0F, 0x22);

    public static readonly Color Success = new(0x4C, 0xD0, 0x8A);
    public static readonly Color Warning = new(0xFF, 0xC2, 0x3D);
    public static readonly Color Danger = new(0xFF, 0x5D, 0x5D);

    /// <summary>The dimmed backdrop behind modal windows.</summary>
    public static readonly Color Scrim = new(0x06, 0x08, 0x1A, 0xC8);

    /// <summary>A button's face that is not the primary action.</summary>
    public static readonly Color SecondaryButton = new(0xFF, 0xFF, 0xFF, 0x24);
}
