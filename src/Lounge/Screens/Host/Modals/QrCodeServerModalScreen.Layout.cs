/*
 * Builds the QR modal's objects in code and hands back the screen, or null when Frame finds no
 * screen controller. Frame supplies an inactive root with the panel; Build fills the panel from
 * top to bottom, storing the code text, QR image and close button in fields that InitModalWindow
 * and SetLobbyCode use later. Register comes last, so the controller lists a modal whose fields
 * are set.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Room;

namespace Lounge.Screens.Host.Modals;

public sealed partial class QrCodeServerModalScreen
{
    public const string CloseTerm = "HOST_MENU/CLOSE";

    private const float PanelWidth = 820, PanelHeight = 960;
    private const float CaptionTop = 70, CaptionHeight = 70, CodeTop = 190, CodeHeight = 160;
    /// <summary>
    /// The rise is to the square's centre, so it spans 150 to 650 above the panel's bottom; the
    /// code row's lower edge is at 960 - 190 - 80 = 690, leaving a gap of 40.
    /// </summary>
    private const float QrFrameSize = 500, QrFrameRise = 400;
    private const float CloseWidth = 360, CloseRise = 78;

    /// <summary>The QR modal: the caption, the room's code, its QR code and Close.</summary>
    internal static QrCodeServerModalScreen? Build(Transform menuCanvas)
    {
        if (Frame<QrCodeServerModalScreen>("QrCodeModal", menuCanvas, new Vector2(PanelWidth, PanelHeight)) is not (var modal, var panel)) return null;
        var caption = UiNodes.Node("Caption", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -CaptionTop), new Vector2(-Spacing.Of(8), CaptionHeight));
        ThemeWidgets.Term(caption, LobbyCodeWidget.RoomCodeCaptionTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var code = UiNodes.Node("RoomCode", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -CodeTop), new Vector2(-Spacing.Of(8), CodeHeight));
        modal._codeText = ThemeWidgets.Label(code, "", HostSizes.RoomCodeSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: HostSizes.RoomCodeMinimum);
        // The code is shown literally, so no character in it can be taken for markup.
        modal._codeText.RichText = false;
        var frame = UiNodes.Node("QrFrame", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QrFrameRise), new Vector2(QrFrameSize, QrFrameSize));
        modal._qrImage = QrOnWhite(frame, QrFrameSize);
        var close = ThemeWidgets.Button("CloseButton", panel, CloseTerm, new Vector2(CloseWidth, HostSizes.ButtonHeight), primary: true);
        Place(close, new Vector2(0.5f, 0), new Vector2(0, CloseRise));
        modal._ownCloseButton = close.Button;
        Register(modal);
        return modal;
    }
}
