/*
 * Builds the welcome modal: a text column on the left, the QR code on the right and the start
 * button at the bottom left. Build returns null when Frame finds no screen controller. The code
 * and count labels start empty, and the screen's other half fills them through the fields set
 * here. Register runs last, once those fields are set.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Modals;

public sealed partial class WelcomeServerModalScreen
{
    public const string WelcomeTitleTerm = "HOST_WELCOME/TITLE";
    public const string WelcomeTextTerm = "HOST_WELCOME/TEXT";
    public const string WelcomeCountTerm = "HOST_WELCOME/COUNT";
    public const string WelcomeStartTerm = "HOST_WELCOME/START";

    /// <summary>
    /// Tops are the depths of the row centres, so changing a height moves both edges: the text
    /// covers 170 to 350, the code 375 to 545 and the count 560 to 620.
    /// </summary>
    private const float TextTop = 260, TextHeight = 180, CodeTop = 460, CodeHeight = 170, CountTop = 590, CountHeight = 60;
    /// <summary>
    /// QrFrameLeft runs from the panel's right edge to the square's centre; half of 520 is 260,
    /// which leaves a margin of 70.
    /// </summary>
    private const float QrFrameSize = 520, QrFrameLeft = 330, QrFrameRise = 20;
    private const float StartWidth = 420, StartRise = 90;

    /// <summary>The welcome modal: how to join, the code, the QR code and the count of players, closed by its button.</summary>
    internal static WelcomeServerModalScreen? Build(Transform menuCanvas)
    {
        if (Frame<WelcomeServerModalScreen>("WelcomeModal", menuCanvas, new Vector2(HostSizes.ModalPanelWidth, HostSizes.ModalPanelHeight)) is not (var modal, var panel)) return null;
        ThemeWidgets.Term(TextRow("Title", panel, TitleTop, TitleHeight), WelcomeTitleTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        ThemeWidgets.Term(TextRow("Text", panel, TextTop, TextHeight), WelcomeTextTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.UpperLeft).WrappingEnabled = true;
        modal._codeText = ThemeWidgets.Label(TextRow("RoomCode", panel, CodeTop, CodeHeight), "", HostSizes.RoomCodeSize, Palette.Accent, TextAnchor.MiddleLeft, bold: true, minSize: HostSizes.RoomCodeMinimum);
        modal._codeText.RichText = false;
        modal._playerCountText = ThemeWidgets.Label(TextRow("PlayerCount", panel, CountTop, CountHeight), "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft);
        modal._playerCountTerm = WelcomeCountTerm;
        var frame = UiNodes.Node("QrFrame", panel, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QrFrameLeft, QrFrameRise), new Vector2(QrFrameSize, QrFrameSize));
        modal._qrImage = QrOnWhite(frame, QrFrameSize);
        var start = ThemeWidgets.Button("CloseButton", panel, WelcomeStartTerm, new Vector2(StartWidth, HostSizes.ButtonHeight), primary: true);
        // Half the width is added because the position is the button's centre; its left edge then
        // meets the text rows, which are inset by the same Spacing.Of(6).
        Place(start, Vector2.Zero, new Vector2(Spacing.Of(6) + StartWidth / 2, StartRise));
        modal._closeButton = start.Button;
        Register(modal);
        return modal;
    }
}
