using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class QrCodeMobileScreen
{
    /// <summary>Builds the scanner (hidden): the camera picture's area, the hint above it and the Back button.</summary>
    internal static QrCodeMobileScreen Build(RectTransform root)
    {
        var scanner = PhoneWidgets.Screen<QrCodeMobileScreen>("QrScanner", root);
        ThemeWidgets.Background(scanner.Transform);
        // The picture is fitted inside this area at the camera frame's aspect once the camera plays.
        var pictureArea = UiNodes.Node("CameraArea", scanner.Transform, new Vector2(0.05f, 0.25f), new Vector2(0.95f, 0.85f), Vector2.Zero, Vector2.Zero);
        var picture = UiNodes.Node("Camera", pictureArea, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        scanner.RawImage = picture.GameObject.AddComponent<RawImage>();
        scanner.RawImage.RaycastTarget = false;
        ThemeWidgets.Term(UiNodes.Node("Hint", scanner.Transform, new Vector2(0, 0.87f), new Vector2(1, 0.97f), Vector2.Zero, new Vector2(-PhoneSizes.TextInset, 0)),
            PhoneTerms.ScanHint, TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var scannerBack = ThemeWidgets.Button("ScannerBack", scanner.Transform, PhoneTerms.OnboardingBack, PhoneSizes.BackButton, labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(scannerBack.Button.RectTransform, 0.12f);
        scannerBack.Button.OnClick.AddListener(scanner.OnButton_BackPressed);
        return scanner;
    }
}
