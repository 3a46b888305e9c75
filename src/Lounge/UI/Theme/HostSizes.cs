namespace Lounge.UI.Theme;

/// <summary>Sizes several host screens share, in canvas units of the 1920×1080 reference.</summary>
public static class HostSizes
{
    /// <summary>The main menu's right column, which holds the room-code widget.</summary>
    public const float RoomColumnWidth = 600;

    /// <summary>The room code where it is the screen's main text (the room-code widget and the modals), and its floor.</summary>
    public const float RoomCodeSize = TypeScale.RoomCode + 32, RoomCodeMinimum = 80;

    /// <summary>The panel of the larger host modals (welcome, onboarding).</summary>
    public const float ModalPanelWidth = 1500, ModalPanelHeight = 820;

    /// <summary>The panel-wide buttons of host modals and overlays.</summary>
    public const float ButtonHeight = 100;
}
