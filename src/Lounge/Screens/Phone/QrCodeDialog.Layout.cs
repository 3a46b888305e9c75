/*
 * Lays out the room's QR dialog with nodes anchored to fractions of their parents, and hands the
 * picture, code label and close button to the dialog's properties. Nothing here fills or wires
 * them: Open sets the texture and the text, and Start attaches Close to the button.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class QrCodeDialog
{
    private const float QrSize = 640;
    private static readonly Vector2 CloseButtonSize = new(400, 110);

    /// <summary>Builds the room's QR dialog (hidden) on a panel: the QR picture, the room code under it and the close button.</summary>
    internal static QrCodeDialog Build(Transform leader)
    {
        var dialog = PhoneWidgets.Screen<QrCodeDialog>("RoomQr", leader);
        var panel = UiNodes.Node("Panel", dialog.Transform, new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.98f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(panel, raised: true).RaycastTarget = true;
        // Both anchors meet at one point, 60% up the panel, so the picture keeps a fixed 640 by
        // 640 size, while the panel itself spans 88% of its parent's width (0.06 to 0.94).
        var image = UiNodes.Node("Qr", panel, new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(QrSize));
        dialog.QrCodeImage = image.GameObject.AddComponent<RawImage>();
        dialog.CodeText = ThemeWidgets.Label(UiNodes.Node("Code", panel, new Vector2(0, 0.12f), new Vector2(1, 0.26f), Vector2.Zero, Vector2.Zero),
            "", TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var close = ThemeWidgets.Button("RoomQrClose", panel, PhoneTerms.OnboardingBack, CloseButtonSize, labelSize: TypeScale.PhoneBody);
        close.Button.RectTransform.Set(new Vector2(0.5f, 0.05f), new Vector2(0.5f, 0.05f), Vector2.Zero, CloseButtonSize);
        dialog.CloseButton = close.Button;
        return dialog;
    }
}
