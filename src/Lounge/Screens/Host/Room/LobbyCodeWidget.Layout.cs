/*
 * Lays out the room-code widget in two forms: a full-height column at the canvas's right and a
 * small corner block for a game's scene. Build and BuildCorner each create the nodes, attach one
 * LobbyCodeWidget to the root and store in its fields the parts that the behaviour later fills,
 * shows, folds and moves. Those fields need to be set before the widget's Start runs, because
 * Start writes the code and measures where it stands. The forms differ in what the fields point
 * at, so the same ShowQrCode slides the code in one and leaves it in place in the other.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Room;

public sealed partial class LobbyCodeWidget
{
    public const string RoomCodeCaptionTerm = "HOST_ROOM/CAPTION";
    public const string RoomCodeHintTerm = "HOST_ROOM/HINT";

    /// <summary>
    /// Offsets run between centres: the code's centre lies CodeDrop = 120 below the caption's, and
    /// half of each height (30 + 85) leaves 5 units between the two.
    /// </summary>
    private const float CaptionHeight = 60, CodeDrop = 120, CodeHeight = 170;
    /// <summary>
    /// The 400 picture in a 480 frame keeps 40 units of white on each side, the light margin a
    /// scanner needs around a QR code.
    /// </summary>
    private const float QrFrameSize = 480, QrSize = 400, QrFrameRise = 360;
    /// <summary>Two lines of body text, read from the sofa by whoever is about to join.</summary>
    private const float HintHeight = 88, HintBottom = Spacing.Unit * 3;

    /// <summary>
    /// The room-code widget in the canvas's right column, hidden at first: the caption, the code, the room's QR code on
    /// a white square (with the point it shrinks to while closed) and the hint along the bottom.
    /// </summary>
    internal static LobbyCodeWidget Build(Transform canvas)
    {
        var rt = UiNodes.Node("LobbyCodeWidget", canvas, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-HostSizes.RoomColumnWidth / 2 - Spacing.Of(4), 0), new Vector2(HostSizes.RoomColumnWidth, -Spacing.Of(8)));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // Transparent until SetLobbyCode finds a joined lobby; with raycast blocking off, pointer
        // input passes through to what lies beneath.
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        ThemeWidgets.Panel(rt);
        var widget = rt.GameObject.AddComponent<LobbyCodeWidget>();
        widget._group = group;

        var caption = UiNodes.Node("Caption", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(8)), new Vector2(-Spacing.Of(6), CaptionHeight));
        ThemeWidgets.Term(caption, RoomCodeCaptionTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var code = UiNodes.Node("RoomCode", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(8) - CodeDrop), new Vector2(-Spacing.Of(6), CodeHeight));
        widget._roomCodeTransform = code;
        widget._codeText = ThemeWidgets.Label(code, "", HostSizes.RoomCodeSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: HostSizes.RoomCodeMinimum);
        // The code is shown literally, even if it holds characters that would read as markup.
        widget._codeText.RichText = false;

        var frame = UiNodes.Node("QrFrame", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(6) + QrFrameRise), new Vector2(QrFrameSize, QrFrameSize));
        var white = UiNodes.Image(frame, Color.White, raycastTarget: false);
        white.CornerRadii = Spacing.Small;
        widget._qrFrameTransform = frame;
        var qr = UiNodes.Node("Qr", frame, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(QrSize, QrSize));
        var image = qr.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        widget._qrImage = image;
        // A point without size: ShowQrCode reads only its Y, and the code's node slides there
        // while the QR frame folds where it stands.
        var closed = UiNodes.Node("QrClosedTarget", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(30)), Vector2.Zero);
        widget._qrClosedTarget = closed;

        var hint = UiNodes.Node("Hint", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, HintBottom + HintHeight / 2), new Vector2(-Spacing.Of(6), HintHeight));
        // The minimum equals the normal size, so a long hint wraps instead of shrinking.
        ThemeWidgets.Term(hint, RoomCodeHintTerm, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.Body).WrappingEnabled = true;
        return widget;
    }

    /// <summary>The corner widget's width, and its gap to the canvas's right and bottom edges.</summary>
    internal const float CornerWidth = 220, CornerMargin = Spacing.Unit * 3;
    /// <summary>
    /// Caption and code take 36 + 72 = 108 of the chip's 124, which leaves 16 for the Spacing.Of(1)
    /// margins at its top and bottom.
    /// </summary>
    private const float ChipHeight = 124, ChipCaptionHeight = 36, ChipCodeHeight = 72, ChipCodeSize = 64, ChipCodeMinimum = 40, QrGap = Spacing.Unit, QrInset = Spacing.Unit * 2;

    /// <summary>
    /// The room-code widget of a game's scene, in the canvas's bottom right corner, hidden at first: the code on its
    /// chip, and the room's QR code on a white square above it that folds down onto the chip (the code stays put).
    /// </summary>
    internal static LobbyCodeWidget BuildCorner(Transform canvas)
    {
        // Chip, gap and QR frame stacked; the frame is square, so CornerWidth is also its height.
        // Half of this sum in the root's position puts the bottom edge at CornerMargin.
        var height = ChipHeight + QrGap + CornerWidth;
        var rt = UiNodes.Node("LobbyCodeWidget", canvas, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-CornerMargin - CornerWidth / 2, CornerMargin + height / 2), new Vector2(CornerWidth, height));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var widget = rt.GameObject.AddComponent<LobbyCodeWidget>();
        widget._group = group;

        var chip = UiNodes.Node("RoomCode", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, ChipHeight / 2), new Vector2(0, ChipHeight));
        ThemeWidgets.Panel(chip);
        widget._roomCodeTransform = chip;
        var caption = UiNodes.Node("Caption", chip, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Spacing.Of(1) - ChipCaptionHeight / 2), new Vector2(-Spacing.Of(2), ChipCaptionHeight));
        ThemeWidgets.Term(caption, RoomCodeCaptionTerm, TypeScale.Caption, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.Caption / 2);
        var code = UiNodes.Node("Code", chip, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Spacing.Of(1) + ChipCodeHeight / 2), new Vector2(-Spacing.Of(2), ChipCodeHeight));
        widget._codeText = ThemeWidgets.Label(code, "", ChipCodeSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: ChipCodeMinimum);
        widget._codeText.RichText = false;
        // Level with the chip's own centre, ChipHeight / 2 = 62 above the root's bottom edge, so
        // the slide in ShowQrCode ends where it began.
        var closed = UiNodes.Node("QrClosedTarget", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, ChipHeight / 2), Vector2.Zero);
        widget._qrClosedTarget = closed;

        var frame = UiNodes.Node("QrFrame", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(CornerWidth, CornerWidth));
        // The fold scales Y about the pivot, so a bottom pivot makes the frame collapse towards
        // the chip and not towards its own middle. The position follows the pivot because it
        // places that point: the frame's bottom edge, QrGap above the chip.
        frame.Pivot = new Vector2(0.5f, 0);
        frame.AnchoredPosition = new Vector2(0, ChipHeight + QrGap);
        var white = UiNodes.Image(frame, Color.White, raycastTarget: false);
        white.CornerRadii = Spacing.Small;
        widget._qrFrameTransform = frame;
        var qr = UiNodes.Node("Qr", frame, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CornerWidth - 2 * QrInset, CornerWidth - 2 * QrInset));
        var image = qr.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        widget._qrImage = image;
        return widget;
    }
}
