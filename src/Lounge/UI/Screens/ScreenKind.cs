namespace Lounge.UI.Screens;

/// <summary>Where a screen created at run time is placed, and whether its closing is reported to analytics.</summary>
public enum ScreenKind
{
    /// <summary>Main canvas, behind its siblings; Closed reported only with forced events.</summary>
    Regular = 0,

    /// <summary>Main canvas, in front; Closed reported.</summary>
    Modal = 1,

    /// <summary>Always-on-top canvas, in front; Closed reported only with forced events.</summary>
    AlwaysOnTop = 2,

    /// <summary>Always-on-top canvas, in front; Closed reported.</summary>
    ModalAlwaysOnTop = 3,
}
